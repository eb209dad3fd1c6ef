/*
 * Plays cards through the real client scene against a server with bots, from creating a table to a
 * round's result, and compares what was tapped with the events received. RunUntil is given Act,
 * which looks at the scene and makes at most one successful tap a call, and a stop condition that
 * reads the event list. Act keeps its progress in captured locals such as created, tapped, waited
 * and openedAt, and the closing assertions read several of them. The order of checks inside Act
 * matters: errors come first, then the lobby, the seat, the deal's questions, and the hand last.
 */
using System.Text.Json;
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Xunit.Abstractions;

namespace Fourhand.EndToEnd.Tests;

/// <summary>Rounds of cards against three bots: the deal's questions, every turn, and the result.</summary>
public class CardsRoundTests(ITestOutputHelper output)
{
    private const int Seat = 1;

    /// <summary>
    /// A missing property reads as 0, which is no seat here, so an event without "spot" is not
    /// counted as the player's. A property that is there but is not a number throws.
    /// </summary>
    private static int Int(JsonElement data, string name) =>
        data.ValueKind == JsonValueKind.Object && data.TryGetProperty(name, out var v) ? v.GetInt32() : 0;

    [Fact]
    public async Task The_client_answers_the_deal_plays_every_turn_and_gets_a_result_of_120_points()
    {
        // The round's result closes when the next round starts: the server's pause keeps it up meanwhile.
        await using var c = await WholeGameClient.StartAsync(device: "e2e-cards", seed: 11, roundPause: TimeSpan.FromSeconds(3));
        var scene = c.Scene;
        var created = false;
        var seated = false;
        var tapped = new List<string>();
        var waited = new List<string>();
        var cardsTapped = 0;
        var resultsSeen = new List<int>();
        // Scene time at which the dialog left unanswered was first seen; null while none is being
        // waited out.
        double? openedAt = null;

        bool Act(Scene s)
        {
            if (s.Find("alerts/errorDialog").ShownInTree)
                throw new InvalidOperationException("error shown: " + s.Find("alerts/errorDialog/panel/errorText").Text);
            if (s.Find("selector").ShownInTree)
            {
                if (Tap(s, "dialogs/glassDialog/panel/ok")) return true;
                if (s.Find("selector/createTableDialog").ShownInTree)
                {
                    s.Find("selector/createTableDialog/panel/stake").Input!.Text = "100";
                    // Set only by a successful tap, so a failed one is tried again, while a
                    // successful one keeps the create button from being pressed for a second
                    // table.
                    return created = Tap(s, "selector/createTableDialog/panel/create");
                }
                return !created && Tap(s, "selector/header/createButton");
            }
            if (!seated && Tap(s, "playGround/seat" + Seat + "/free")) return seated = true;
            if (Tap(s, "playGround/confirmDialog/panel/confirm")) return true;

            // The first question of the deal is answered by a tap, the next one by letting its countdown run.
            foreach (var (dialog, no) in new[] { ("playGround/shuffleCardsDialog", "no"), ("playGround/shiftDeckDialog", "no") })
            {
                if (!s.Find(dialog).ShownInTree)
                {
                    continue;
                }
                if (tapped.Count == 0 && Tap(s, dialog + "/panel/" + no))
                {
                    tapped.Add(dialog);
                    return true;
                }
                // Suppose the shuffle question was tapped away and the shift question shows at 40
                // s: openedAt becomes 40, and each later call returns false while a question is in
                // sight. Once it is gone, the check below measures the wait and fills waited, so
                // this branch cannot start again.
                if (tapped.Count > 0 && !tapped.Contains(dialog) && waited.Count == 0 && openedAt == null) openedAt = c.SceneSeconds;
                if (openedAt != null) return false;
                // Reached once the countdown has been tried, or when the tapped question comes
                // back before the other one; these are answered with the shuffle or shift button
                // to keep the game moving.
                return Tap(s, dialog + "/panel/" + (dialog.EndsWith("shuffleCardsDialog", StringComparison.Ordinal) ? "shuffleButton" : "shiftButton"));
            }
            if (openedAt is double at)
            {
                // The dialog left alone has closed by itself after its twenty seconds.
                Assert.InRange(c.SceneSeconds - at, AnswerCountdown.Seconds - 0.01, AnswerCountdown.Seconds + 1);
                waited.Add("countdown");
                openedAt = null;
            }

            if (Tap(s, "playGround/exchangeOutDialog/panel/exchangeOutButton") || Tap(s, "playGround/exchangeInDialog/panel/exchangeInShowButton")) return true;
            for (var n = 1; n <= 8; n++)
                if (Tap(s, "playGround/hand/card" + n + "/exchange")) return true;
            if (Tap(s, "playGround/partnerRaisedDialog/panel/close") || Tap(s, "playGround/simpleErrorDialog/panel/ok")) return true;
            if (s.Find("playGround/gainDialog").ShownInTree)
            {
                // The four rows add up to twice the round's points, so a sum of 240 is recorded as
                // 120. The entry is added before the tap, so one result may be recorded more than
                // once if the dialog stays up; the assertions therefore check each entry and not
                // their number.
                resultsSeen.Add(Enumerable.Range(1, 4).Sum(r =>
                    int.Parse(s.Find("playGround/gainDialog/panel/side" + (r <= 2 ? 1 : 2) + "/row" + r + "/score").Text!,
                        System.Globalization.CultureInfo.InvariantCulture)) / 2);
                return Tap(s, "playGround/gainDialog/panel/ok");
            }
            for (var n = 1; n <= 8; n++)
            {
                var place = s.Find("playGround/hand/card" + n);
                // A card counts only when it may be moved and the tap succeeded, because
                // cardsTapped must later equal the server's count of cards moved from this seat.
                if (place.ShownInTree && place.Get<PutCardAction>().canMove && Tap(s, place.Path))
                {
                    cardsTapped++;
                    return true;
                }
            }
            return false;
        }

        int Rounds() => c.Events.Count(e => e.name == "roundScoredG");
        // Stays -1 until the countdown has been seen to run out, then holds the rounds scored so
        // far. With 0 scored by then, the run ends when the count reaches 1 and the result dialog
        // has closed, or earlier if the game completes.
        var roundsBefore = -1;
        await c.RunUntil(() =>
        {
            if (roundsBefore < 0 && waited.Count > 0) roundsBefore = Rounds();
            return roundsBefore >= 0 && Rounds() > roundsBefore && !scene.Find("playGround/gainDialog").ShownInTree
                || c.Count("gameCompletedG") > 0;
        }, Act, maxSceneSeconds: 3600);

        var events = c.Events;
        var own = events.Where(e => e.name == "cardMovedG" && Int(e.data, "spot") == Seat).Count();
        output.WriteLine($"{Rounds()} rounds, {cardsTapped} cards tapped, answered by tap: {string.Join(", ", tapped)}, {c.SceneSeconds:0} s");
        Assert.Single(tapped);
        Assert.Single(waited);
        Assert.True(Rounds() >= 1);
        Assert.Contains(events, e => e.name == "cardGivenP");
        // Every card of the player's seat was played by the player's tap, none by the server's time-out.
        Assert.Equal(own, cardsTapped);
        Assert.True(cardsTapped >= 6);
        foreach (var (_, data) in events.Where(e => e.name == "roundScoredG"))
            Assert.Equal(120, Int(data, "score1") + Int(data, "score2"));
        Assert.NotEmpty(resultsSeen);
        Assert.All(resultsSeen, sum => Assert.Equal(120, sum));
        Assert.DoesNotContain(events, e => e.name == "applicationMistakenP");
        Assert.Equal(0, c.ErrorReports);
    }

    private static bool Tap(Scene scene, string path) => WholeGameClient.TryTap(scene, path);
}

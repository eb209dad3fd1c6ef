/*
 * Plays seat 1 for two rounds or a whole game, leaving every third move to run out, and checks the
 * hand after tricks are scored. RunUntil calls Act between steps; Act compares the hand first and
 * then makes at most one tap. Expected works the hand out from the client's event log and Shown
 * reads it from the scene, so the two are independent. Expected needs the log back to the start of
 * the round, so the events must not be cleared during the run.
 */
using System.Text.Json;
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Xunit.Abstractions;

namespace Fourhand.EndToEnd.Tests;

/// <summary>A player who lets some moves run out: the server plays for him, and his hand stays true.</summary>
public class TimedOutMovesTests(ITestOutputHelper output)
{
    private const int Seat = 1;

    /// <summary>
    /// Gives 0 when the event has no payload or lacks the property; an event logged without data
    /// carries a default element, whose kind is not Object. Seats start at 1, so 0 matches none.
    /// </summary>
    private static int Int(JsonElement data, string name) =>
        data.ValueKind == JsonValueKind.Object && data.TryGetProperty(name, out var v) ? v.GetInt32() : 0;

    [Fact]
    public async Task Every_third_move_runs_out_and_after_each_trick_the_hand_is_the_dealt_cards_not_yet_played()
    {
        await using var c = await WholeGameClient.StartAsync(device: "e2e-timed", seed: 23);
        var created = false;
        var seated = false;
        var tricksChecked = 0;
        var tapped = 0;
        var checkedAt = 0;

        // The hand as the events tell it: the latest card given to each place this round, less those the seat played.
        SortedSet<string> Expected()
        {
            var events = c.Events;
            // Without a round start the index is -1, and Skip(0) then reads the whole log.
            var start = events.ToList().FindLastIndex(e => e.name == "roundStartedG");
            var places = new Dictionary<int, int>();
            var played = new HashSet<int>();
            foreach (var (name, data) in events.Skip(start + 1))
            {
                // A later card for the same place replaces the earlier one, so a card exchanged
                // away drops out: place 3 given 7 and then 12 counts as 12.
                if (name == "cardGivenP") places[Int(data, "number")] = Int(data, "deck");
                else if (name == "cardMovedG" && Int(data, "spot") == Seat) played.Add(Int(data, "deck"));
            }
            return [.. places.Values.Where(d => !played.Contains(d)).Select(d => "card" + d)];
        }

        // Picture names have the form Expected builds, "card" and a number. Both sides are sets,
        // so which place holds a card does not matter.
        SortedSet<string> Shown(Scene s) =>
            [.. Enumerable.Range(1, 8).Select(n => s.Find("playGround/hand/card" + n)).Where(p => p.Shown).Select(p => p.Picture!.Name)];

        bool Act(Scene s)
        {
            if (s.Find("alerts/errorDialog").ShownInTree)
                throw new InvalidOperationException("error shown: " + s.Find("alerts/errorDialog/panel/errorText").Text);
            var tricks = c.Count("trickScoredG");
            // Two tricks scored between calls get one comparison: a count going from 3 to 5 adds
            // one to tricksChecked. The check comes before any tap, so the player's next card
            // cannot disturb it.
            if (tricks > checkedAt)
            {
                checkedAt = tricks;
                Assert.Equal(Expected(), Shown(s));
                tricksChecked++;
            }
            // Each path in this block returns, so the table steps below wait until the lobby is
            // gone.
            if (s.Find("selector").ShownInTree)
            {
                if (Tap(s, "dialogs/glassDialog/panel/ok")) return true;
                if (s.Find("selector/createTableDialog").ShownInTree)
                {
                    s.Find("selector/createTableDialog/panel/stake").Input!.Text = "100";
                    return created = Tap(s, "selector/createTableDialog/panel/create");
                }
                return !created && Tap(s, "selector/header/createButton");
            }
            if (!seated && Tap(s, "playGround/seat" + Seat + "/free")) return seated = true;
            // One tap per call: returning true brings Act back at once for the next dialog, before
            // the clock moves.
            foreach (var control in new[]
            {
                "playGround/confirmDialog/panel/confirm", "playGround/shuffleCardsDialog/panel/no", "playGround/shiftDeckDialog/panel/no",
                "playGround/exchangeOutDialog/panel/exchangeOutButton", "playGround/exchangeInDialog/panel/exchangeInShowButton",
                "playGround/partnerRaisedDialog/panel/close", "playGround/simpleErrorDialog/panel/ok",
            })
                if (Tap(s, control)) return true;
            for (var n = 1; n <= 8; n++)
                if (Tap(s, "playGround/hand/card" + n + "/exchange")) return true;
            // Every third of his moves the player looks away and the server plays for him.
            if (c.Count("moveDefinedP") % 3 == 0) return false;
            // Reached when the count of defined moves is 1, 2, 4, 5 and so on. At 0, 3 or 6 Act
            // has already returned false, and the clock steps on towards the 30-second move limit.
            for (var n = 1; n <= 8; n++)
            {
                var place = s.Find("playGround/hand/card" + n);
                if (place.ShownInTree && place.Get<PutCardAction>().canMove && Tap(s, place.Path))
                {
                    tapped++;
                    return true;
                }
            }
            return false;
        }

        // The generous limit is scene time, not real time; each move left to run out uses up to 30
        // s of it.
        await c.RunUntil(() => c.Count("roundScoredG") >= 2 || c.Count("gameCompletedG") > 0, Act, maxSceneSeconds: 7200);

        // Counts the cards played from this seat by either hand. With 16 of them, tapped may be at
        // most 14, so the server must have played two or more.
        var own = c.Events.Count(e => e.name == "cardMovedG" && Int(e.data, "spot") == Seat);
        output.WriteLine($"{c.Count("roundScoredG")} rounds, {tricksChecked} tricks checked, {own} own cards, {tapped} tapped, {c.SceneSeconds:0} s");
        // Makes sure the comparison inside Act really ran, at least as often as there are places
        // in a hand.
        Assert.True(tricksChecked >= 8);
        // Some of his cards the server played: the hand still matched after each of those tricks.
        Assert.InRange(tapped, 1, own - 2);
        Assert.DoesNotContain(c.Events, e => e.name == "applicationMistakenP");
        Assert.Equal(0, c.ErrorReports);
    }

    private static bool Tap(Scene scene, string path) => WholeGameClient.TryTap(scene, path);
}

/*
 * Drives a game through the HTTP client, from creating the table to the confirmation asked for
 * after the game ends. The setup calls run in a fixed order, each checked by the events it
 * returns. A loop then turns each answer into the next request, keeping the hand and the allowed
 * places between answers, and polls while stepping the clock when nothing is asked. Once the game
 * is over, the events gathered in the client's Seen list are checked for consistent counts, points
 * and chips.
 */
using System.Globalization;

namespace Fourhand.Server.Tests;

/// <summary>One scripted person and three bots play a whole game over HTTP.</summary>
public sealed class WholeGameTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each data row, so each game has its own server,
    /// clock and balances.
    /// </summary>
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public async Task A_person_plays_a_whole_game_against_three_bots(int variant, int spot)
    {
        var c = _f.Client();
        await c.First("dev-person", "Оля");
        var game = (await c.Do("createGame", ("variant", N(variant)), ("stake", "100"), ("isPrivate", "0"), ("password", "")))
            .Single(e => e.Name == "gameCreatedP").Int("game");
        var entered = await c.Do("enterGame", ("password", ""));
        var header = entered.Single(e => e.Name == "gameEnteredP");
        // The balance of 1100 is the default 1000 start chips plus the day's bonus of 100; the
        // stake of 100 has not been taken from it.
        Assert.Equal((game, 100, variant, 1100), (header.Int("game"), header.Int("stake"), header.Int("variant"), header.Int("glass")));
        Assert.Equal([1, 2, 3, 4], entered.Where(e => e.Name == "seizeSpotAbilityP").Select(e => e.Int("number")));

        var seized = await c.Do("seizeSpot", ("spot", N(spot)));
        Assert.Equal(["spotSeizedG", "spotSeizedP"], seized.Select(e => e.Name));
        Assert.Equal("Оля", seized[0].Data.GetProperty("player").GetProperty("first_name").GetString());
        // Asks for the next seat round the table (1 gives 2, and 4 would wrap to 1), which a
        // seated person must be refused.
        Assert.Equal("secondSpotSeizedP", Assert.Single(await c.Do("seizeSpot", ("spot", N(spot % 4 + 1)))).Name);

        // Matches the fixture's BotJoinDelay of 3 seconds; Advance also ticks the server, so the
        // bots' arrival is already in the next poll.
        _f.Advance(TimeSpan.FromSeconds(3));
        var answer = await c.Poll();
        Assert.Equal(spot, answer.Single(e => e.Name == "confirmSpotAbilityP").Int("spot"));
        answer = await c.Do("confirmSpot");
        Assert.Equal(spot, answer[0].Int("spot"));
        Assert.Contains(answer, e => e.Name == "gameStartedS");

        var hand = new Dictionary<int, int>(); // hand place -> card id
        var allowed = new List<int>();
        // Makes the script try a forbidden card a single time, to see the refusal, and play by the
        // rules otherwise.
        var refusedOnce = false;
        var handSize = variant == 1 ? 6 : 8;
        // The bound makes a stalled game fail at the checks below instead of hanging.
        for (var i = 0; i < 3000 && !c.Seen.Any(e => e.Name == "gameCompletedG"); i++)
        {
            (string, string)[]? next = null;
            foreach (var e in answer)
            {
                switch (e.Name)
                {
                    case "cardsGivenG": hand.Clear(); break;
                    case "cardGivenP":
                        Assert.InRange(e.Int("number"), 1, handSize);
                        Assert.InRange(e.Int("deck"), 1, 32);
                        hand[e.Int("number")] = e.Int("card");
                        break;
                    case "moveDefinedP": allowed.Clear(); break;
                    case "putCardAbilityP": allowed.Add(e.Int("number")); break;
                    case "shuffleCardsAbilityP": next = [("shuffle", "1"), ("action", "giveShift")]; break;
                    case "shiftDeckAbilityP": next = [("shift", "0"), ("action", "shiftDeck")]; break;
                    case "singleTrumpGivenP": next = [("card", N(e.Int("card"))), ("out", "1"), ("action", "exchangeOut")]; break;
                    case "exchangeOutP":
                        var give = e.Data.GetProperty("cards")[0];
                        next = [("exchange", "1"), ("card", N(give.GetProperty("card").GetInt32())), ("action", "exchangeIn")];
                        break;
                    case "applicationMistakenP":
                        Assert.Equal("Этой картой ходить нельзя.", e.Text("error"));
                        break;
                }
            }
            // A question from the table goes before a card. The allowed places are tested first
            // because Last throws when no moveDefinedG has been seen.
            if (next is null && allowed.Count > 0 && c.Seen.Last(e => e.Name == "moveDefinedG").Int("spot") == spot)
            {
                var notAllowed = hand.Keys.Except(allowed).ToList();
                // The refused try leaves hand and allowed as they were, so a later pass can still
                // put a legal card from the same list.
                if (!refusedOnce && notAllowed.Count > 0)
                {
                    refusedOnce = true;
                    next = [("card", N(hand[notAllowed[0]])), ("action", "putCard")];
                }
                else
                {
                    var place = allowed[0];
                    next = [("card", N(hand[place])), ("action", "putCard")];
                    // Forgotten before the server answers, so that an answer without a new list
                    // leads to a poll and not to the same card again.
                    hand.Remove(place);
                    allowed.Clear();
                }
            }
            answer = next is null ? await c.Poll() : await c.Act(next);
            // Time moves only when the person had nothing to do, which lets the server's timed
            // work carry the game on.
            if (next is null) _f.Advance(TimeSpan.FromSeconds(1));
        }

        var seen = c.Seen;
        Assert.Contains(seen, e => e.Name == "gameCompletedG");
        Assert.Contains(seen, e => e.Name == "gameCompletedS");
        var rounds = seen.Where(e => e.Name == "roundScoredG").ToList();
        Assert.NotEmpty(rounds);
        Assert.All(rounds, r => Assert.Equal(120, r.Int("score1") + r.Int("score2")));
        // A round has as many tricks as a hand has cards, with four cards to a trick: with 6 cards
        // that is 6 tricks and 24 moves.
        Assert.Equal(rounds.Count * handSize, seen.Count(e => e.Name == "trickScoredG"));
        Assert.Equal(rounds.Count * handSize * 4, seen.Count(e => e.Name == "cardMovedG"));
        // Each trick's cards sit at positions 1 to 4.
        Assert.Equal(Enumerable.Range(0, rounds.Count * handSize * 4).Select(k => k % 4 + 1), seen.Where(e => e.Name == "cardMovedG").Select(e => e.Int("position")));
        var last = seen.Last(e => e.Name == "roundLostG");
        Assert.True(Math.Max(last.Int("total1"), last.Int("total2")) >= 12);
        Assert.Equal(4, seen.Count(e => e.Name is "stakeWonG" or "stakeLostG"));
        var mine = seen.Single(e => e.Name is "stakeWonP" or "stakeLostP");
        // The stake of 100 is won or lost on a balance of 1100.
        Assert.Equal(mine.Name == "stakeWonP" ? 1200 : 1000, mine.Int("glass"));
        var bank = seen.Where(e => e.Name is "stakeWonG" or "stakeLostG").Sum(e => e.Int("glass"));
        Assert.Equal(1100 + 3 * 1000, bank); // chips move between seats, none appear or vanish
        // A start followed by noLadiesG is not scored, so 9 starts with 1 such event would leave 8
        // scored rounds.
        Assert.Equal(rounds.Count, seen.Count(e => e.Name == "roundStartedG")
                                   - seen.Count(e => e.Name == "noLadiesG"));
        // The forbidden try may be missing only if no notPutCardAbilityP event ever came.
        Assert.True(refusedOnce || seen.All(e => e.Name != "notPutCardAbilityP"));
        // The dealer's and the cutter's countdowns are stopped once they have answered.
        for (var i = 0; i < seen.Count; i++)
            if (seen[i].Name is "giveCardsAbilityG" or "deckShiftedG")
                Assert.True(seen[i - 1].Name == "moveTimedG" && seen[i - 1].Int("spot") == seen[i].Int("spot"), seen[i].Name);

        // The next game asks to confirm again.
        _f.Advance(TimeSpan.FromSeconds(1));
        await c.Poll();
        // Searching from the end of the game keeps the confirmation asked for before the first
        // deal from satisfying the check.
        var end = c.Seen.FindLastIndex(e => e.Name == "gameCompletedG");
        Assert.Contains(c.Seen.Skip(end), e => e.Name == "confirmSpotAbilityP");
    }
}

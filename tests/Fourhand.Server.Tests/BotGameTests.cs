/*
 * Runs a game among four bots directly on the server's world, without client or HTTP, by advancing
 * the clock and ticking by hand. Table events fill the trick, round and winner records during the
 * loop, and the assertions afterwards check them against the variant's sizes, the chips and the
 * stored players.
 */
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests;

public class BotGameTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void Four_bots_play_a_whole_game_on_a_stepped_clock(int variantNumber, int seed)
    {
        using var f = new WorldFixture(seed);
        var variant = Variant.FromNumber(variantNumber)!;
        var table = f.World.BotTable(variant, stake: 100);
        var tricks = new List<IReadOnlyList<(int Seat, Card Card)>>();
        var rounds = new List<(int, int)>();
        // Zero means no winner yet; the loop stops once GameEnded sets a side.
        var winner = 0;
        table.TrickTaken += (cards, _) => tricks.Add(cards);
        table.RoundEnded += (a, b) => rounds.Add((a, b));
        table.GameEnded += w => winner = w;

        table.SeatBots(f.Time.GetUtcNow()); // the game itself runs on the ticks below
        // Copied to a list now, since the checks below still need the players after the table has
        // closed.
        var players = table.Seats.Select(s => s.Player!).ToList();
        var before = players.Sum(p => p.Chips);
        // The cap turns a game that never ends into a failed assertion instead of a hang.
        for (var i = 0; i < 10_000 && winner == 0; i++)
        {
            f.Time.Advance(TimeSpan.FromSeconds(1));
            f.World.Tick();
        }

        Assert.NotEqual(0, winner);
        Assert.NotEmpty(rounds);
        Assert.All(tricks, t =>
        {
            Assert.Equal(4, t.Count);
            Assert.Equal(4, t.Select(x => x.Seat).Distinct().Count());
        });
        Assert.Equal(rounds.Count * variant.HandSize, tricks.Count);
        Assert.All(rounds, r => Assert.Equal(120, r.Item1 + r.Item2));
        // Every card of the deck is played exactly once per round.
        for (var r = 0; r < rounds.Count; r++)
        {
            // Tricks are stored in playing order, so rounds are equal slices: with a hand of 8,
            // round index 2 skips 16 tricks and takes 8.
            var cards = tricks.Skip(r * variant.HandSize).Take(variant.HandSize).SelectMany(t => t.Select(x => x.Card.Deck)).ToList();
            Assert.Equal(variant.DeckSize, cards.Distinct().Count());
        }
        Assert.Equal(before, players.Sum(p => p.Chips));
        Assert.All(players, p => Assert.Equal(p.Chips, f.World.StoredPlayer(p.Id).Chips));
        Assert.All(players, p => Assert.Equal(1, p.Played));
        // List positions start at 0 and seats at 1, hence i + 1.
        var winners = players.Where((p, i) => Scoring.SideOf(i + 1) == winner).ToList();
        Assert.All(winners, p => Assert.Equal(1100, p.Chips));
        // With nobody but bots left the table closes.
        Assert.True(table.Closed);
        Assert.Null(f.World.FindTable(table.Id));
    }
}

using System.Diagnostics;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Bots;

public class GrainBotTests
{
    [Fact]
    public void Searching_bots_play_a_whole_game_in_their_table_grain_thinking_off_its_turn()
    {
        using var f = new WorldFixture(seed: 4, botLevel: 3);
        var table = f.World.BotTable(Variant.Short, stake: 100);
        var winner = 0;
        var tricks = 0;
        table.GameEnded += w => winner = w;
        table.TrickTaken += (_, _) => tricks++;
        table.SeatBots(f.Time.GetUtcNow());
        var players = table.Seats.Select(s => s.Player!).ToList();
        var before = players.Sum(p => p.Chips);
        // The clock stands while the bots think, so no move runs out of time: every card is a search's. The
        // answers come from the thread pool, and a tick takes each one up when it is there.
        var bound = Stopwatch.StartNew();
        while (winner == 0 && bound.Elapsed < TimeSpan.FromMinutes(2))
        {
            f.World.Tick();
            if (table.Phase is not (Phase.Exchange or Phase.Play)) f.Time.Advance(TimeSpan.FromSeconds(1));
            else Thread.Yield();
        }
        Assert.NotEqual(0, winner);
        Assert.True(tricks >= 12 * 6 / 3, tricks + " tricks");
        Assert.Equal(before, players.Sum(p => p.Chips));
    }
}

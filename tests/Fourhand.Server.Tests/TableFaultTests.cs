/*
 * Runs two bot tables in one world on a stepped clock and makes one fail while dealing, to show
 * that the fault stops neither table from finishing and upsets no chip total.
 */
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests;

public sealed class TableFaultTests
{
    [Fact]
    public void A_table_whose_step_fails_goes_back_to_its_stored_state_and_the_tables_after_it_go_on()
    {
        using var f = new WorldFixture(3, new TableSettings { BotJoinDelay = TimeSpan.Zero, BotMoveDelay = TimeSpan.FromSeconds(1), RoundPause = TimeSpan.Zero });
        var variant = Variant.FromNumber(1)!;
        var broken = f.World.BotTable(variant, stake: 100);
        var sound = f.World.BotTable(variant, stake: 100);
        broken.SeatBots(f.Time.GetUtcNow());
        sound.SeatBots(f.Time.GetUtcNow());
        f.World.Tick();
        // Set on this object only: the table rebuilt from storage is another object, without these
        // hands, so it can deal and finish.
        broken.NextHands = [[]]; // its deal throws
        var soundTricks = 0;
        sound.TrickTaken += (_, _) => soundTricks++;
        // Ends once both tables have closed; the bound keeps a stuck game from looping forever.
        for (var i = 0; i < 20_000 && f.World.Tables.Count > 0; i++)
        {
            f.Time.Advance(TimeSpan.FromSeconds(1));
            f.World.Tick();
            if (i == 10) Assert.NotSame(broken, f.World.FindTable(broken.Id)); // put back as stored
        }
        Assert.True(soundTricks > 0);
        Assert.Empty(f.World.Tables); // both games played to their end
        var (held, granted) = f.World.Chips();
        Assert.Equal(granted, held);
    }
}

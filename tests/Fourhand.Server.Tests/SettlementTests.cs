using Fourhand.Server.Grains;

namespace Fourhand.Server.Tests;

/// <summary>A settlement carries its identifier; a player's grain applies one identifier once, however often it comes.</summary>
public sealed class SettlementTests : IDisposable
{
    private readonly WorldFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public async Task A_settlement_sent_again_moves_no_chip_twice_and_a_new_one_moves_them_once()
    {
        var grains = _f.Server.GrainFactory;
        var (winner, loser) = (grains.GetGrain<IPlayerGrain>(901), grains.GetGrain<IPlayerGrain>(902));
        await winner.Create("a", "Оля", "", isBot: false);
        await loser.Create("b", "Бот", "(бот)", isBot: true);
        var stake = new Settlement(Guid.NewGuid(), [new(901, 100, true, false), new(902, -100, true, false), new(902, 400, false, true)]);

        // The table's first attempt, its retry after a failure, and its replay after it came back from storage.
        for (var i = 0; i < 3; i++) await Task.WhenAll(winner.Apply(stake), loser.Apply(stake));
        await winner.Apply(new Settlement(Guid.NewGuid(), [new(901, -30, true, false)]));

        Assert.Equal((1070, 2), ((await winner.Card())!.Chips, (await winner.Card())!.Played));
        Assert.Equal((1300, 1), ((await loser.Card())!.Chips, (await loser.Card())!.Played));
        var stored = _f.World.StoredPlayer(902);
        Assert.Equal((1300, 1400L), (stored.Chips, stored.Granted)); // a bot's funds count as given, a stake does not
        Assert.Contains(stake.Id, stored.Applied);
    }

    [Fact]
    public async Task A_table_that_closed_still_owing_pays_when_it_comes_back_and_then_owes_nothing()
    {
        var grains = _f.Server.GrainFactory;
        await grains.GetGrain<IPlayerGrain>(911).Create("c", "Оля", "", isBot: false);
        await grains.GetGrain<IPlayerGrain>(912).Create("d", "Ира", "", isBot: false);
        var owed = new Settlement(Guid.NewGuid(), [new(911, 250, true, false), new(912, -250, true, false)]);
        // As its silo left it: closed and stored, the settlement not yet paid.
        var table = GrainId.Create(GrainType.Create("table"), GrainIdKeyExtensions.CreateIntegerKey(77));
        await _f.Server.LocalStorage.WriteStateAsync("table", table, new GrainState<TableRecord>(new TableRecord { Closed = true, Owed = [owed] }));

        Assert.Null(await grains.GetGrain<ITableGrain>(77).Inspect());

        Assert.Equal((1250, 750), (_f.World.StoredPlayer(911).Chips, _f.World.StoredPlayer(912).Chips));
        Assert.Empty(_f.Server.LocalStorage.ReadAll<TableRecord>("table").Single(t => t.Grain == table.ToString()).State.Owed);
    }
}

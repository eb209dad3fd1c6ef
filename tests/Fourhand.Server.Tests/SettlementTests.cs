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
}

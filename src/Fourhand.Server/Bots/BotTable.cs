using Fourhand.Server.Game;
using Fourhand.Server.Rules;
using Fourhand.Server.Store;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Bots;

/// <summary>
/// A table of four bots outside any grain, for measuring bots against each other and for their tests: the
/// same table and rules as a served game, with a host that keeps the chips and tells no one.
/// </summary>
public sealed class BotTable : ITableHost
{
    private readonly List<PlayerRecord> _bots;

    private BotTable()
    {
        _bots = Enumerable.Range(1, 4).Select(i => new PlayerRecord { Id = i, Token = "bot" + i, IsBot = true, Chips = 1_000_000 }).ToList();
    }

    /// <summary>A table with its four bots seated; the game runs on the table's ticks.</summary>
    public static Table Seated(Variant variant, TableSettings settings, int seed, DateTimeOffset now)
    {
        var host = new BotTable();
        var table = new Table(0, variant, 10, null, host, settings, new Random(seed), now);
        table.SeatBots(now);
        return table;
    }

    public void ToLobby(WireEvent e)
    {
    }

    public PlayerRecord TakeBot(int minChips)
    {
        var bot = _bots[0];
        _bots.RemoveAt(0);
        return bot;
    }

    public void ReturnBot(PlayerRecord bot) => _bots.Add(bot);

    public void FundBot(PlayerRecord bot, int minChips) => bot.Chips = Math.Max(bot.Chips, minChips);

    public void Settle(IReadOnlyList<ChipChange> changes)
    {
        foreach (var c in changes) c.Player.Chips += c.Delta;
    }

    public void EnterLobby(Session session)
    {
    }

    public void Closed(Table table)
    {
    }

    public bool SeatedElsewhere(PlayerRecord player, Table here) => false;
}

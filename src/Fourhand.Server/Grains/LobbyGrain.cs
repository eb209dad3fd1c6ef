using Fourhand.Server.Game;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Grains;

internal sealed class LobbyGrain([PersistentState("lobby", GrainStorage.Name)] IPersistentState<LobbyState> state, IGrainFactory grains,
    Storage.BehindStorage store)
    : Grain, ILobbyGrain
{
    private const int RankKept = 50;
    private static readonly string[] BotNames = ["Аня", "Борис", "Вера", "Глеб", "Дина", "Егор", "Жанна", "Захар", "Ира", "Кирилл", "Лена", "Миша"];

    private readonly LobbyLog _log = new();
    private readonly HashSet<string> _sessions = new(StringComparer.Ordinal);
    private LobbyState S => state.State;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        // A table nobody asks for (bots only, or its silo died) is brought back by this round of the tables.
        this.RegisterGrainTimer(() =>
        {
            foreach (var t in S.Tables) grains.GetGrain<ITableGrain>(t.Id).Wake();
            return Task.CompletedTask;
        }, new GrainTimerCreationOptions(WakeEvery, WakeEvery) { KeepAlive = true });
        return Task.CompletedTask;
    }

    private static readonly TimeSpan WakeEvery = TimeSpan.FromSeconds(2);

    public async Task<long> NewPlayerId()
    {
        var id = S.NextPlayer++;
        await Durably();
        return id;
    }

    public async Task<int> CreateTable(long creator, int variant, int stake)
    {
        if (creator != 0 && S.Tables.Any(t => t.Creator == creator)) return 0;
        var listing = new TableListing { Id = S.NextTable++, Variant = variant, Stake = stake, Creator = creator };
        S.Tables.Add(listing);
        await Durably();
        _log.Append(EventWriter.WriteOne(WireEvent.Of("gameCreatedA", TableData(listing))));
        return listing.Id;
    }

    /// <summary>An identifier handed out is in the store first: one lost with a silo would be handed out twice.</summary>
    private async Task Durably()
    {
        await state.WriteStateAsync();
        await store.Durable("lobby", this.GetGrainId());
    }

    private static EventData TableData(TableListing t) => new() { game = t.Id, variant = t.Variant, stake = t.Stake, spots = [1, 2, 3, 4] };

    public async Task Changed(int table, byte[][] events, bool[] taken, bool closed)
    {
        var listing = S.Tables.FirstOrDefault(t => t.Id == table);
        // A table tells of its end again when it cannot know the lobby heard it the first time.
        if (listing is null && closed) return;
        foreach (var e in events) _log.Append(e);
        if (listing is null) return;
        if (closed) S.Tables.Remove(listing);
        else if (listing.Taken.SequenceEqual(taken)) return;
        else listing.Taken = taken;
        await state.WriteStateAsync();
    }

    public Task<LobbyEntry> Entry()
    {
        var events = new List<byte[]>();
        foreach (var t in S.Tables.OrderBy(t => t.Id))
        {
            events.Add(EventWriter.WriteOne(WireEvent.Of("gameCreatedA", TableData(t))));
            for (var i = 0; i < 4; i++)
                if (t.Taken[i]) events.Add(EventWriter.WriteOne(WireEvent.Of("spotSeizedA", new EventData { game = t.Id, spot = i + 1 })));
        }
        return Task.FromResult(new LobbyEntry(Chunk.Join(events), _log.Head, _sessions.Count));
    }

    public Task<LobbyRead> Read(long version) =>
        Task.FromResult(_log.Holds(version) ? new LobbyRead(_log.From(version), _log.Head, false) : new LobbyRead([], _log.Head, true));

    public Task<LobbyTail> Tail(long version) =>
        Task.FromResult(_log.Holds(version) ? new LobbyTail(_log.Tail(version), _log.Head, false) : new LobbyTail([], _log.Head, true));

    public async Task<PlayerCard[]> TakeBots(int count)
    {
        var cards = new List<PlayerCard>();
        while (cards.Count < count)
        {
            if (S.FreeBots.Count > 0)
            {
                var id = S.FreeBots[^1];
                S.FreeBots.RemoveAt(S.FreeBots.Count - 1);
                cards.Add(await grains.GetGrain<IPlayerGrain>(id).Card() ?? throw new InvalidOperationException("a free bot has no player"));
            }
            else
            {
                var n = S.BotCount++;
                var id = S.NextPlayer++;
                await Durably();
                cards.Add(await grains.GetGrain<IPlayerGrain>(id).Create(Store.PlayerRecord.NewToken(), BotNames[n % BotNames.Length], "(бот)", isBot: true));
            }
        }
        await state.WriteStateAsync();
        return [.. cards];
    }

    public async Task ReturnBots(long[] bots)
    {
        foreach (var b in bots)
            if (!S.FreeBots.Contains(b)) S.FreeBots.Add(b);
        await state.WriteStateAsync();
    }

    public Task SessionOpened(string session)
    {
        _sessions.Add(session);
        return Task.CompletedTask;
    }

    public Task SessionEnded(string session)
    {
        _sessions.Remove(session);
        return Task.CompletedTask;
    }

    public async Task Ranked(PlayerCard player)
    {
        var top = S.Top;
        var at = top.FindIndex(r => r.Id == player.Id);
        if (at < 0 && top.Count >= RankKept && player.Chips <= top[^1].Chips) return;
        if (at >= 0) top.RemoveAt(at);
        var entry = new RankEntry { Id = player.Id, Token = player.Token, FirstName = player.FirstName, LastName = player.LastName, Chips = player.Chips };
        var place = top.FindIndex(r => r.Chips < entry.Chips || (r.Chips == entry.Chips && r.Id > entry.Id));
        top.Insert(place < 0 ? top.Count : place, entry);
        if (top.Count > RankKept) top.RemoveRange(RankKept, top.Count - RankKept);
        await state.WriteStateAsync();
    }

    public Task<PlayerCard[]> Top(int count) =>
        Task.FromResult(S.Top.Take(count).Select(r => new PlayerCard(r.Id, r.Token, r.FirstName, r.LastName, r.Chips, 0, false)).ToArray());

    public Task<int[]> Tables() => Task.FromResult(S.Tables.Select(t => t.Id).ToArray());

    public Task<string[]> Sessions() => Task.FromResult(_sessions.ToArray());
}

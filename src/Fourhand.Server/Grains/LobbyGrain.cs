using Fourhand.Server.Game;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Grains;

// The counters, bots and top players are stored apart from the open tables: a block of identifiers is written
// at once and must not wait on a list of thousands of tables.
internal sealed class LobbyGrain([PersistentState("lobby", GrainStorage.Name)] IPersistentState<LobbyState> state,
    [PersistentState("lobbytables", GrainStorage.Name)] IPersistentState<LobbyTables> listings, IGrainFactory grains,
    Storage.BehindStorage store, Operations.ServerMeters meters)
    : Grain, ILobbyGrain, IIncomingGrainCallFilter
{
    private const int RankKept = 50;
    private static readonly string[] BotNames = ["Аня", "Борис", "Вера", "Глеб", "Дина", "Егор", "Жанна", "Захар", "Ира", "Кирилл", "Лена", "Миша"];

    // Identifiers are taken from the store a block at a time: one write for many new players or tables, not one
    // each. The rest of a block is lost with its activation, which only leaves a gap.
    public const int Block = 256;

    private readonly LobbyLog _log = new();
    private readonly HashSet<string> _sessions = new(StringComparer.Ordinal);
    // Each open table's part of a lobby entry, written when it changes rather than for every entry asked for, in
    // blocks of consecutive numbers; each block joined once until one of its tables changes (a new table changes
    // only the last), and the list of blocks that entries share.
    private const int EntryBlock = 256;
    private readonly SortedDictionary<int, SortedDictionary<int, byte[]>> _listed = new();
    private readonly Dictionary<int, byte[]> _joined = new();
    // The open tables by number: found at once among thousands.
    private readonly Dictionary<int, TableListing> _tables = new();
    // The tables closed lately. A table's number is never given again, so any word of a closed table is older than
    // its end: one from its activation on another silo, still on its way, must not list it again. A few seconds'
    // worth of ends would do; the bound keeps far more.
    private const int ClosedKept = 16_384;
    private readonly HashSet<int> _closed = new();
    private readonly Queue<int> _closedOrder = new();
    private byte[][]? _entry;
    private long _playersTo;
    private long _playerNext;
    private LobbyState S => state.State;

    private void StartWakeTimer()
    {
        // A table nobody asks for (bots only, or its silo died) is brought back by this round of the tables. One
        // with no seat taken has nothing to play on, only its own closing to come: it is woken a round in
        // fifteen, so that thousands of tables waiting for players cost the lobby little.
        this.RegisterGrainTimer(() =>
        {
            var all = ++_wakeRounds % EmptyWokenEvery == 0;
            foreach (var (id, t) in _tables)
                if (all || t.Taken.Any(taken => taken)) grains.GetGrain<ITableGrain>(id).Wake();
            return Task.CompletedTask;
        }, new GrainTimerCreationOptions(WakeEvery, WakeEvery) { KeepAlive = true });
    }

    // Not async: a call is counted and handed straight on. The lobby's own timers, which nobody waits on, are not.
    public Task Invoke(IIncomingGrainCallContext context)
    {
        if (context.InterfaceMethod.DeclaringType == typeof(ILobbyGrain)) meters.LobbyCall(context.InterfaceMethod.Name);
        return context.Invoke();
    }

    private static readonly TimeSpan WakeEvery = TimeSpan.FromSeconds(2);
    private const int EmptyWokenEvery = 15;
    private long _wakeRounds;

    public async Task<long> NewPlayerId()
    {
        if (_playersTo <= _playerNext)
        {
            _playerNext = await PlayerBlock();
            _playersTo = _playerNext + Block;
        }
        return _playerNext++;
    }

    /// <summary>Every identifier below the stored mark is handed out (to a silo or to the lobby's own bots).</summary>
    public async Task<long> PlayerBlock()
    {
        var start = Math.Max(S.NextPlayer, S.NextPlayerBlock);
        S.NextPlayer = S.NextPlayerBlock = start + Block;
        await Durably();
        return start;
    }

    public async Task<int> TableBlock()
    {
        var start = Math.Max(S.NextTable, S.NextTableBlock);
        S.NextTable = S.NextTableBlock = start + Block;
        await Durably();
        return start;
    }

    /// <summary>The stored counters start past every block handed out, so that no identifier is given twice.</summary>
    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        S.NextPlayer = Math.Max(S.NextPlayer, S.NextPlayerBlock);
        S.NextTable = Math.Max(S.NextTable, S.NextTableBlock);
        // A lobby stored before its tables were kept apart lists them with its counters.
        foreach (var t in listings.State.Tables.Concat(S.Tables))
        {
            if (_tables.ContainsKey(t.Id)) continue;
            Opened(t);
            Listed(t);
        }
        if (S.Tables.Count > 0) SaveSoon();
        StartWakeTimer();
        return Task.CompletedTask;
    }

    private void Listed(TableListing t)
    {
        var block = t.Id / EntryBlock;
        if (!_listed.TryGetValue(block, out var parts)) _listed[block] = parts = new SortedDictionary<int, byte[]>();
        parts[t.Id] = Chunk.Join(ListingEvents(t));
        _joined.Remove(block);
        _entry = null;
    }

    /// <summary>A table as a client that has not seen it is told of it: the table, then its taken seats.</summary>
    private static List<byte[]> ListingEvents(TableListing t)
    {
        var events = new List<byte[]> { EventWriter.WriteOne(WireEvent.Of("gameCreatedA", TableData(t))) };
        for (var i = 0; i < 4; i++)
            if (t.Taken[i]) events.Add(EventWriter.WriteOne(WireEvent.Of("spotSeizedA", new EventData { game = t.Id, spot = i + 1 })));
        return events;
    }

    private void Opened(TableListing t) => _tables[t.Id] = t;

    private void Unlisted(TableListing t)
    {
        _tables.Remove(t.Id);
        var block = t.Id / EntryBlock;
        if (_listed.TryGetValue(block, out var parts) && parts.Remove(t.Id) && parts.Count == 0) _listed.Remove(block);
        _joined.Remove(block);
        _entry = null;
    }

    /// <summary>An identifier handed out is in the store first: one lost with a silo would be handed out twice.</summary>
    private async Task Durably()
    {
        await state.WriteStateAsync();
        await store.Durable("lobby", this.GetGrainId());
    }

    private static EventData TableData(TableListing t) => new() { game = t.Id, variant = t.Variant, stake = t.Stake, spots = [1, 2, 3, 4] };

    private static readonly TimeSpan SaveEvery = TimeSpan.FromMilliseconds(200);
    private bool _unsaved;
    private IGrainTimer? _saver;

    /// <summary>
    /// A new table is stored a fifth of a second after it is listed, once for all the tables listed meanwhile: a
    /// burst of new tables costs a few writes of the whole list a second, not one each. Only a block of identifiers
    /// must be stored before it is used; a listing lost with its silo loses no table, whose own grain stores it.
    /// </summary>
    private void SaveSoon()
    {
        _unsaved = true;
        _saver ??= this.RegisterGrainTimer(SaveNow, new GrainTimerCreationOptions(_saveEvery, _saveEvery) { KeepAlive = true });
    }

    private async Task SaveNow()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        await SaveNow(force: false);
        // A list of many thousand tables takes a while to write: the lobby spends at most a twentieth of its
        // time on it, however long the list grows, and it answers meanwhile only between writes.
        var every = TimeSpan.FromTicks(Math.Clamp(20 * System.Diagnostics.Stopwatch.GetElapsedTime(started).Ticks, SaveEvery.Ticks, SaveAtMost.Ticks));
        if (every != _saveEvery)
        {
            _saveEvery = every;
            _saver?.Change(every, every);
        }
    }

    private TimeSpan _saveEvery = SaveEvery;
    private static readonly TimeSpan SaveAtMost = TimeSpan.FromSeconds(5);

    private async Task SaveNow(bool force)
    {
        if (!_unsaved && !force) return;
        _unsaved = false;
        try
        {
            listings.State.Tables = [.. _tables.Values];
            await listings.WriteStateAsync();
        }
        catch
        {
            _unsaved = true;
            throw;
        }
        // Once the tables are stored on their own, the counters no longer carry the old copy of them.
        if (S.Tables.Count > 0)
        {
            S.Tables = [];
            await state.WriteStateAsync();
        }
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken) => SaveNow(force: false);

    /// <summary>
    /// What a table told; true when its seats or its end changed the list, which is then written at once. A
    /// table's news come in the order it told them, except across its activations on two silos: an older word
    /// arriving after a newer one is passed over.
    /// </summary>
    private bool Told(TableReport news)
    {
        var listing = _tables.GetValueOrDefault(news.Table);
        if (news.Closed) Ended(news.Table);
        if (listing is null)
        {
            // A table tells of its end again when it cannot know the lobby heard it the first time.
            if (news.Closed || _closed.Contains(news.Table)) return false;
            // Its first word, or the first this lobby heard (the one before was lost with a silo): the table is
            // listed as it stands, its seats with it, before anything else it tells.
            listing = new TableListing { Id = news.Table, Variant = news.Variant, Stake = news.Stake, Taken = news.Taken, Told = news.Told };
            Opened(listing);
            Listed(listing);
            foreach (var e in ListingEvents(listing)) _log.Append(e);
            SaveSoon();
            return false;
        }
        // The same end told again (by an activation that could not know it was heard) still ends it.
        if (news.Told < listing.Told || (news.Told == listing.Told && !news.Closed)) return false;
        listing.Told = news.Told;
        foreach (var e in news.Events) _log.Append(e);
        if (news.Closed)
        {
            Unlisted(listing);
            return true;
        }
        if (listing.Taken.SequenceEqual(news.Taken)) return false;
        listing.Taken = news.Taken;
        Listed(listing);
        return true;
    }

    private void Ended(int table)
    {
        if (!_closed.Add(table)) return;
        _closedOrder.Enqueue(table);
        if (_closedOrder.Count > ClosedKept) _closed.Remove(_closedOrder.Dequeue());
    }

    public Task<LobbyEntry> Entry() =>
        Task.FromResult(new LobbyEntry(_entry ??= Blocks(), _log.Head, _sessions.Count));

    private byte[][] Blocks()
    {
        var blocks = new byte[_listed.Count][];
        var i = 0;
        foreach (var (b, parts) in _listed)
        {
            if (!_joined.TryGetValue(b, out var joined)) _joined[b] = joined = Chunk.Join([.. parts.Values]);
            blocks[i++] = joined;
        }
        return blocks;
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
                var id = await NewPlayerId();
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

    /// <summary>A silo's batch: the top list is written once for all its players' chips, the tables once for all their seats.</summary>
    public async Task Heard(LobbyNews news)
    {
        foreach (var s in news.Opened) _sessions.Add(s);
        foreach (var s in news.Ended) _sessions.Remove(s);
        var seats = false;
        foreach (var t in news.Tables) seats |= Told(t);
        var changed = false;
        foreach (var p in news.Ranked) changed |= Ranked(p);
        if (changed) await state.WriteStateAsync();
        if (seats) await SaveNow(force: true);
    }

    private bool Ranked(PlayerCard player)
    {
        var top = S.Top;
        var at = top.FindIndex(r => r.Id == player.Id);
        if (at < 0 && top.Count >= RankKept && player.Chips <= top[^1].Chips) return false;
        if (at >= 0) top.RemoveAt(at);
        var entry = new RankEntry { Id = player.Id, Token = player.Token, FirstName = player.FirstName, LastName = player.LastName, Chips = player.Chips };
        var place = top.FindIndex(r => r.Chips < entry.Chips || (r.Chips == entry.Chips && r.Id > entry.Id));
        top.Insert(place < 0 ? top.Count : place, entry);
        if (top.Count > RankKept) top.RemoveRange(RankKept, top.Count - RankKept);
        return true;
    }

    public Task<PlayerCard[]> Top(int count) =>
        Task.FromResult(S.Top.Take(count).Select(r => new PlayerCard(r.Id, r.Token, r.FirstName, r.LastName, r.Chips, 0, false)).ToArray());

    public Task<int[]> Tables() => Task.FromResult(_tables.Keys.Order().ToArray());

    public Task<string[]> Sessions() => Task.FromResult(_sessions.ToArray());
}

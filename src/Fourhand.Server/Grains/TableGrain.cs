using Fourhand.Server.Bots;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;
using Fourhand.Server.Store;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Grains;

/// <summary>
/// Holds a table while a silo hosts it. Each step of the table is stored with the settlement it owes before
/// anything of it is told to anyone; then the players' grains are paid and the debt is cleared. A step that
/// throws or cannot be stored does not stand: the activation ends and the next call finds the table as stored.
/// </summary>
[CollectionAgeLimit(Minutes = 5)]
// Made by its creator's session, so on his silo: a table with one person and three bots crosses no silo.
[Orleans.Placement.PreferLocalPlacement]
internal sealed class TableGrain(
    [PersistentState("table", GrainStorage.Name)] IPersistentState<TableRecord> state,
    IGrainFactory grains, ServerOptions options, LiveTables live, Storage.BehindStorage store, LobbyOutbox outbox, ILogger<TableGrain> log)
    : Grain, ITableGrain, ITableHost
{
    private const string StateName = "table";

    /// <summary>How long a table plays on with its state unwritten before it stops, rather than lose more.</summary>
    public static readonly TimeSpan StoreAwayLimit = TimeSpan.FromSeconds(60);

    private static readonly TimeSpan TimesEvery = TimeSpan.FromSeconds(5);

    private Table? _table;
    private readonly Dictionary<string, Session> _members = new(StringComparer.Ordinal);
    private readonly Dictionary<long, PlayerRecord> _players = new();
    private readonly List<PlayerRecord> _freeBots = new();
    private readonly List<SettlementLine> _lines = new();
    private readonly List<byte[]> _lobbyEvents = new();
    private readonly HashSet<string> _toLobby = new(StringComparer.Ordinal);
    private readonly HashSet<long> _claimed = new();
    private IGrainTimer? _timer;
    private IBotBrain? _bots;
    private bool _claimDenied;
    private bool _closedNow;
    // A new table is news to the lobby even before anything happens at it.
    private bool _unlisted;
    private bool _broken;
    private DateTimeOffset _lastTimes;
    private DateTimeOffset? _failedAt;
    private static readonly TimeSpan WriteRetry = TimeSpan.FromSeconds(2);
    private Dictionary<Session, (int, (int, long), bool)> _marks = new();
    private (string Session, string Key, string? Refusal, string BaseUrl)? _answering;
    // A settlement that is not yet in the store: what the table did since is told, and paid, once it is.
    private Task? _settling;
    private Func<Task>? _afterSettled;
    // The store has been away too long: the table stands as it was then, and its members have been told why.
    private string? _stoppedAt;
    private readonly HashSet<string> _toTellStopped = new(StringComparer.Ordinal);
    private HashSet<string> _toLobbyMark = new(StringComparer.Ordinal);

    private int Id => (int)this.GetPrimaryKeyLong();
    private DateTimeOffset Now => options.Time.GetUtcNow();
    private TableRecord R => state.State;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _lastTimes = Now;
        // What the table owes is paid before it plays on, so that the chips its players are read with include it.
        await Pay();
        if (R.Closed)
        {
            // It closed and may not have told the lobby so (its silo died between the two): the lobby, which
            // lists it until told, wakes it until it has.
            await outbox.Table(News([EventWriter.WriteOne(Gone())], closed: true));
            await ReturnBots();
        }
        if (R.Table is null) return;
        var st = Table.Read(R.Table);
        var ids = st.Seats.Where(s => s.Player is not null).Select(s => s.Player!.Value)
            .Concat(R.Bots).Concat(R.Members.Values).Concat(st.Creator is { } c ? [c] : []).Distinct().ToList();
        var cards = await Task.WhenAll(ids.Select(id => grains.GetGrain<IPlayerGrain>(id).Card()));
        foreach (var card in cards)
            if (card is not null) _players[card.Id] = card.Record();
        foreach (var (sid, player) in R.Members)
            if (_players.TryGetValue(player, out var p))
            {
                var member = _members[sid] = new Session(sid, p, Now) { NeedsPresent = true };
                if (R.Given.TryGetValue(sid, out var given)) member.RestoreGiven(Id, given);
            }
        _table = Table.Restore(st, this, Settings(), NewRandom(), Player, sid => _members.GetValueOrDefault(sid), Now);
        live.Set(Id, _table);
        foreach (var s in _table.Seats)
            if (s.IsPerson) _claimed.Add(s.Player!.Id);
        log.LogInformation("table {Table} is open on this silo", Id);
        var seated = st.Seats.Where(s => s.IsBot && s.Player is not null).Select(s => s.Player!.Value).ToHashSet();
        foreach (var b in R.Bots)
            if (!seated.Contains(b) && _players.TryGetValue(b, out var bot)) _freeBots.Add(bot);
        // What it last told the lobby may have been lost with its silo: the lobby passes over a word it has heard.
        await outbox.Table(News([], closed: false));
        StartTimer();
    }

    /// <summary>The table's word to the lobby, with its seats as they are now, or its end.</summary>
    private TableReport News(byte[][] events, bool closed) => closed
        ? new(Id, R.Told, 0, 0, events, new bool[4], Closed: true)
        : new(Id, R.Told, _table!.Variant.Number, _table.Stake, events, [.. _table.Seats.Select(s => !s.IsEmpty)], Closed: false);

    private PlayerRecord Player(long id) => _players.TryGetValue(id, out var p) ? p : throw new InvalidDataException("player " + id + " is not known");

    private TableSettings Settings() => new()
    {
        BotJoinDelay = options.BotJoinDelay,
        BotMoveDelay = options.BotMoveDelay,
        MoveLimit = options.MoveTimeLimit,
        ConfirmLimit = options.ConfirmTimeLimit,
        ShuffleLimit = options.ShuffleTimeLimit,
        RoundPause = options.RoundPause,
        Bots = _bots ??= BotBrain(),
    };

    /// <summary>The plain level answers at once; a searching one thinks off the grain's turn, so that no member waits for it.</summary>
    private IBotBrain BotBrain()
    {
        var mind = BotLevels.Mind(options.BotLevel, options.RandomSeed ?? Random.Shared.Next());
        return options.BotLevel <= BotLevels.Lowest ? new AtOnce(mind) : new OffTurn(mind);
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        (_bots as IDisposable)?.Dispose();
        return Task.CompletedTask;
    }

    private Random NewRandom() => options.RandomSeed is { } seed ? new Random(seed + Id) : new Random();

    private void StartTimer()
    {
        _timer ??= this.RegisterGrainTimer(() => Tick(), new GrainTimerCreationOptions(options.TickInterval, options.TickInterval) { KeepAlive = true });
        _tickEvery = options.TickInterval;
        Pace();
    }

    private TimeSpan _tickEvery;

    /// <summary>
    /// A table at which nothing is timed (no seat taken, nothing owed or waiting for the store) ticks only as often
    /// as its members are sent the times, so that thousands of tables waiting for players cost next to nothing.
    /// </summary>
    private void Pace()
    {
        if (_timer is null || _broken) return;
        var idle = _table is { Phase: Phase.Seating } t && t.Seats.All(s => s.IsEmpty)
                   && _settling is null && R.Owed.Count == 0 && _failedAt is null && _stoppedAt is null && !_broken;
        var every = idle && TimesEvery > options.TickInterval ? TimesEvery : options.TickInterval;
        if (every == _tickEvery) return;
        _tickEvery = every;
        _timer.Change(every, every);
    }

    public async Task Create(int variant, int stake, PlayerCard? creator, bool bots)
    {
        if (R.Table is not null || R.Closed) return;
        var v = Variant.FromNumber(variant) ?? throw new ArgumentException("no such variant", nameof(variant));
        // A person's table takes its bots when he sits down (many tables are made and never sat at); a table of
        // the server's own is filled at once.
        if (bots || creator is null) await TakeBots(4);
        PlayerRecord? by = null;
        if (creator is not null) by = Known(creator);
        _table = new Table(Id, v, stake, by, this, Settings(), NewRandom(), Now);
        live.Set(Id, _table);
        log.LogInformation("table {Table} is open on this silo", Id);
        if (bots) _table.SeatBots(Now);
        _unlisted = true;
        await Commit(changed: true);
        StartTimer();
    }

    private async Task TakeBots(int count)
    {
        foreach (var bot in await grains.GetGrain<ILobbyGrain>(0).TakeBots(count))
        {
            var record = bot.Record();
            _players[record.Id] = record;
            _freeBots.Add(record);
            R.Bots.Add(record.Id);
        }
    }

    /// <summary>
    /// Before a person may sit down, or while one sits, the table holds a bot for every empty seat: the table
    /// seats them without asking anyone. They are stored as the table's at once, so that none is lost if the
    /// step that follows does not stand.
    /// </summary>
    private async Task EnsureBots(int sitting = 0)
    {
        if (_table is null) return;
        var missing = _table.Seats.Count(s => s.IsEmpty) - sitting - _freeBots.Count;
        if (missing <= 0) return;
        await TakeBots(missing);
        await state.WriteStateAsync();
    }

    /// <summary>The one record of a player at this table: seats compare players by it.</summary>
    private PlayerRecord Known(PlayerCard card)
    {
        if (_players.TryGetValue(card.Id, out var p)) return p;
        p = card.Record();
        _players[p.Id] = p;
        return p;
    }

    public async Task<TableAnswer> Enter(string session, PlayerCard player, int spot, string baseUrl, string? key = null)
    {
        if (Answered(session, key) is { } done) return done;
        if (_table is null) return new TableAnswer([], null, false, false);
        if (spot > 0 && player.Chips < _table.Stake)
        {
            var refused = WireEvent.Of("notSeizeGameAbilityP", new EventData { reason = "glass", game = Id });
            return new TableAnswer(Chunk.Of([refused], baseUrl), null, false, false);
        }
        if (_stoppedAt is not null) return new TableAnswer(Chunk.Of([StoppedNotice()], baseUrl), null, false, false);
        if (!_members.TryGetValue(session, out var member))
            _members[session] = member = new Session(session, Known(player), Now);
        member.LastSeen = Now;
        member.NeedsPresent = false;
        if (spot > 0) await EnsureBots(sitting: 1);
        Begin();
        return await Step(member, session, baseUrl, async () =>
        {
            _table.Enter(member, Now);
            if (spot <= 0) return null;
            await Claim(member);
            return _table.Seize(member, spot, Now);
        }, key);
    }

    /// <summary>The first answer of a request the table applied already (its answer was lost with a silo, or the client repeated it).</summary>
    private TableAnswer? Answered(string session, string? key) =>
        key is not null && R.Answered.TryGetValue(session, out var done) && done.Key == key ? done.Answer() : null;

    /// <summary>The one seat a player may hold is his grain's to give.</summary>
    private async Task Claim(Session member)
    {
        _claimDenied = !await grains.GetGrain<IPlayerGrain>(member.Player.Id).TakeSeat(Id);
        if (!_claimDenied) _claimed.Add(member.Player.Id);
    }

    public async Task<TableAnswer> Act(string session, string action, Dictionary<string, string> query, string baseUrl, string? key = null)
    {
        if (Answered(session, key) is { } done) return done;
        if (_table is null || !_members.TryGetValue(session, out var member) || member.Table != _table)
            return Answer(session, Refusals.NotAtTable, baseUrl);
        member.LastSeen = Now;
        if (_stoppedAt is not null) return Answer(session, Refusals.StoreAway, baseUrl);
        if (action == "seizeSpot") await EnsureBots(sitting: 1);
        Begin();
        if (action == "seizeSpot") await Claim(member);
        var table = _table;
        return await Step(member, session, baseUrl, () => Task.FromResult(TableActions.Dispatch(table, member, action, query, Now)), key);
    }

    /// <summary>
    /// A member's step: one that throws breaks the table alone; one that stands is stored before it is
    /// answered, and a store that fails answers with its own refusal.
    /// </summary>
    private async Task<TableAnswer> Step(Session member, string session, string baseUrl, Func<Task<string?>> step, string? key = null)
    {
        string? refusal;
        try
        {
            refusal = await step();
        }
        catch (Exception e)
        {
            Break(e);
            // A grain it asked was away (its silo died): the table is as stored, and the request is repeated.
            if (Hosting.Retryable.Is(e)) throw;
            return Answer(session, Refusals.ServerError, baseUrl);
        }
        finally
        {
            _claimDenied = false;
        }
        // A member whose queue was lost is shown the table after his step, not before it: a present from before
        // would ask him again the question this very request answered.
        GivePresent(member);
        _answering = key is null ? null : (session, key, refusal, baseUrl);
        refusal = await Commit(changed: true, member) ?? refusal;
        Pace();
        return Answer(session, refusal, baseUrl);
    }

    /// <summary>The answer the member's request will get, recorded before the step that it answers is stored.</summary>
    private void RecordAnswer()
    {
        if (_answering is not var (session, key, refusal, baseUrl)) return;
        _answering = null;
        if (!_members.TryGetValue(session, out var member)) return;
        GivePresent(member);
        var still = !_closedNow && _table is not null && member.Table == _table;
        R.Answered[session] = new AnsweredAction(key, Chunk.Of(_settling is null ? member.Peek() : [], baseUrl), refusal, still, _toLobby.Contains(session));
    }

    /// <summary>
    /// A poll about to carry a move to its member records that first: his card for it must count even if the
    /// table comes back on another silo before he plays it.
    /// </summary>
    private async Task RecordGiven(Session member)
    {
        if (_table is null || member.Table != _table || member.OfferedMove == member.GivenMove || !R.Members.ContainsKey(member.Id)) return;
        R.Given[member.Id] = member.OfferedMove;
        await state.WriteStateAsync();
    }

    public async Task<TableAnswer> Drain(string session, string baseUrl)
    {
        if (_members.TryGetValue(session, out var member))
        {
            member.LastSeen = Now;
            GivePresent(member);
            await RecordGiven(member);
        }
        return Answer(session, null, baseUrl);
    }

    private void GivePresent(Session member)
    {
        if (!member.NeedsPresent || _table is null || member.Table != _table) return;
        member.NeedsPresent = false;
        _table.Present(member, Now);
    }

    public async Task Disconnect(string session)
    {
        if (_table is null || !_members.TryGetValue(session, out var member)) return;
        Begin();
        member.Closed = true;
        _members.Remove(session);
        try
        {
            _table.Disconnect(member, Now);
        }
        catch (Exception e)
        {
            Break(e);
            return;
        }
        await Commit(changed: true);
        Pace();
    }

    public Task<bool> Open() => Task.FromResult(R.Table is not null && !R.Closed);

    public Task<bool> Seats(long player) => Task.FromResult(_table is not null && _table.Seats.Any(s => s.IsPerson && s.Player!.Id == player));

    public async Task Tick()
    {
        try
        {
            await TickNow();
        }
        finally
        {
            Pace();
        }
    }

    private async Task TickNow()
    {
        if (_settling is { } settling)
        {
            if (!settling.IsCompleted)
            {
                if (StoreAway()) Stop();
                return;
            }
            await Settled(settling);
        }
        if (R.Owed.Count > 0) await Pay();
        if (_table is null && R.Closed) await ReturnBots();
        if (_table is null || _broken) return;
        var now = Now;
        // After a failed write the table stands still a while, so that a busy store is not asked every tick.
        if (_failedAt is { } failed && now - failed < WriteRetry) return;
        if (StoreAway())
        {
            Stop();
            return;
        }
        if (_stoppedAt is not null) Resume();
        if (_table.Seats.Any(s => s.IsPerson)) await EnsureBots();
        bool changed;
        Begin();
        try
        {
            changed = _table.Tick(now);
        }
        catch (Exception e)
        {
            Break(e);
            return;
        }
        // A table whose last write failed is written again even when it did not move, to know the store takes writes.
        if (changed || _failedAt is not null) await Commit(changed: true);
        if (_table is not null && now - _lastTimes >= TimesEvery)
        {
            _lastTimes = now;
            _table.SendTimes(now);
        }
    }

    public Task Wake() => Task.CompletedTask;

    private bool StoreAway() => store.BehindFor(StateName, this.GetGrainId()) > StoreAwayLimit;

    private static WireEvent StoppedNotice() => WireEvent.Of("applicationMistakenP", new EventData { error = Refusals.StoreAway });

    /// <summary>
    /// The table stops where it stands rather than play on with more it could lose: each member is told once,
    /// and nothing moves until what it did is in the store.
    /// </summary>
    private void Stop()
    {
        if (_stoppedAt is not null || _table is null) return;
        _stoppedAt = _table.Save(Now);
        log.LogWarning("table {Table}: its state has waited {Limit} s for the store; it stops until the store takes it", Id, StoreAwayLimit.TotalSeconds);
        _toTellStopped.UnionWith(_members.Keys);
    }

    /// <summary>The store has it all again: the table goes on from where it stopped, each move's time counted anew.</summary>
    private void Resume()
    {
        var stopped = _stoppedAt!;
        _stoppedAt = null;
        _toTellStopped.Clear();
        log.LogInformation("table {Table}: the store has its state again; it plays on", Id);
        Reopen(stopped, R.Members);
    }

    /// <summary>The settlement is in the store: what the table did since is told, and the players are paid.</summary>
    private async Task Settled(Task settling)
    {
        _settling = null;
        var tell = _afterSettled;
        _afterSettled = null;
        if (settling.Exception is { } lost)
        {
            Break(lost);
            return;
        }
        if (tell is not null) await tell();
    }

    public Task<string?> Inspect() => Task.FromResult(_table?.Save(Now));

    /// <summary>
    /// A step that threw leaves the table half-way: this activation ends, and the next call (a member's, or the
    /// lobby's round of the tables) finds the table as it was last stored. The other tables never notice.
    /// </summary>
    private void Break(Exception e)
    {
        log.LogError(e, "table {Table} failed; it comes back as stored", Id);
        _broken = true;
        _table = null;
        live.Set(Id, null);
        _members.Clear();
        _timer?.Dispose();
        DeactivateOnIdle();
    }

    /// <summary>Notes where every member's queue stands before a step, to take the step out again if it is not stored.</summary>
    private void Begin()
    {
        _marks = _members.Values.ToDictionary(m => m, m => m.Mark());
        _toLobbyMark = [.. _toLobby];
        _lines.Clear();
        _lobbyEvents.Clear();
        _answering = null;
    }

    /// <summary>
    /// The step could not be stored, so it does not stand: the table goes back to its stored state, what the
    /// step queued for its members is taken out, and whoever made it is shown the table as it is.
    /// </summary>
    private async Task Revert(TableRecord stored, Settlement? step, Session? actor, Exception e)
    {
        if (_failedAt is null) log.LogError(e, "table {Table}: the step could not be stored; the table waits until it can", Id);
        _failedAt = Now;
        live.Failed(Id, true);
        state.State = stored;
        _closedNow = false;
        _lobbyEvents.Clear();
        if (step is not null)
            foreach (var line in step.Lines)
                if (_players.TryGetValue(line.Player, out var p))
                {
                    p.Chips -= line.Delta;
                    if (line.GamePlayed) p.Played--;
                }
        if (stored.Table is null)
        {
            Break(e);
            return;
        }
        foreach (var (m, mark) in _marks) m.Rewind(mark);
        _toLobby.IntersectWith(_toLobbyMark);
        var table = Reopen(stored.Table, stored.Members);
        var seatedBots = table.Seats.Where(x => x.IsBot).Select(x => x.Player!.Id).ToHashSet();
        _freeBots.Clear();
        foreach (var b in stored.Bots)
            if (!seatedBots.Contains(b) && _players.TryGetValue(b, out var bot)) _freeBots.Add(bot);
        var seated = table.Seats.Where(x => x.IsPerson).Select(x => x.Player!.Id).ToHashSet();
        var freed = _claimed.Where(p => !seated.Contains(p)).ToList();
        _claimed.Clear();
        _claimed.UnionWith(seated);
        try
        {
            await Task.WhenAll(freed.Select(p => grains.GetGrain<IPlayerGrain>(p).FreeSeat(Id)));
        }
        catch (Exception freeing)
        {
            log.LogWarning(freeing, "table {Table}: a seat not stored could not be let go", Id);
        }
        if (actor is not null && actor.Table == _table) actor.Resync();
    }

    /// <summary>The table as <paramref name="saved"/> says, with those of its members that it lists.</summary>
    private Table Reopen(string saved, Dictionary<string, long> members)
    {
        foreach (var m in _members.Values) m.Table = null;
        var table = _table = Table.Restore(saved, this, Settings(), NewRandom(), Player, sid => members.ContainsKey(sid) ? _members.GetValueOrDefault(sid) : null, Now);
        live.Set(Id, table);
        return table;
    }

    /// <summary>
    /// Stores the step with what it owes, then tells the lobby and pays the players. Null when stored, else the
    /// refusal for whoever made the step (nothing of it stands).
    /// </summary>
    private async Task<string?> Commit(bool changed, Session? actor = null)
    {
        if (_broken) return Refusals.ServerError;
        if (!changed) return null;
        var now = Now;
        var stored = R.Copy();
        Settlement? step = null;
        if (_lines.Count > 0)
        {
            step = new Settlement(Guid.NewGuid(), [.. _lines]);
            R.Owed.Add(step);
            _lines.Clear();
        }
        R.Table = _closedNow ? null : _table!.Save(now);
        R.Closed = _closedNow;
        var telling = _lobbyEvents.Count > 0 || _closedNow || _unlisted;
        if (telling) R.Told++;
        R.Members = _closedNow ? new(StringComparer.Ordinal) : _members.Where(m => m.Value.Table == _table).ToDictionary(m => m.Key, m => m.Value.Player.Id, StringComparer.Ordinal);
        var actorId = actor?.Id;
        RecordAnswer();
        foreach (var gone in R.Answered.Keys.Where(k => k != actorId && !R.Members.ContainsKey(k)).ToList()) R.Answered.Remove(gone);
        // The actor's answer is about to carry what was offered to him; the others keep what they were given.
        R.Given = R.Members.Keys.Select(k => _members[k]).ToDictionary(m => m.Id, m => m == actor ? m.OfferedMove : m.GivenMove, StringComparer.Ordinal);
        try
        {
            await state.WriteStateAsync();
        }
        catch (Orleans.Storage.InconsistentStateException e)
        {
            // Another activation stored the table meanwhile (this one outlived its silo's place in the cluster):
            // this one goes, and the request is asked again of the table as stored.
            Break(e);
            throw;
        }
        catch (Exception e)
        {
            await Revert(stored, step, actor, e);
            return Refusals.ServerError;
        }
        if (_failedAt is not null) log.LogInformation("table {Table} is stored again", Id);
        _failedAt = null;
        live.Failed(Id, false);
        var events = _lobbyEvents.ToArray();
        _lobbyEvents.Clear();
        var seated = _table is null || _closedNow ? [] : _table.Seats.Where(s => s.IsPerson).Select(s => s.Player!.Id).ToHashSet();
        var freed = _claimed.Where(p => !seated.Contains(p)).ToList();
        _claimed.Clear();
        foreach (var p in seated) _claimed.Add(p);
        _unlisted = false;
        var closed = _closedNow;
        var news = telling && (closed || _table is not null) ? News(events, closed) : null;
        if (closed)
        {
            _closedNow = false;
            _table = null;
            live.Set(Id, null);
        }
        async Task Tell()
        {
            try
            {
                // The step stands now; what follows is told and paid after it, and tried again while owed. A table
                // that closed is paid before the lobby hears of it: until then the lobby lists it and wakes it.
                await Pay();
                if (news is not null) await outbox.Table(news);
                await Task.WhenAll(freed.Select(p => grains.GetGrain<IPlayerGrain>(p).FreeSeat(Id)));
                if (closed) await ReturnBots();
            }
            catch (Exception e)
            {
                log.LogWarning(e, "table {Table}: telling the lobby or paying the players failed; paying is tried again", Id);
            }
        }
        if (step is not null && store.Durable(StateName, this.GetGrainId()) is { IsCompleted: false } durable)
        {
            // A settlement is told only once it is in the store: until then the members hear nothing new, and
            // the table waits. The rest of the game went on without waiting for the store.
            _settling = durable;
            _afterSettled = Tell;
            if (actor is not null && R.Answered.TryGetValue(actor.Id, out var answered)) R.Answered[actor.Id] = answered with { Chunk = Chunk.Of([], "") };
            return null;
        }
        await Tell();
        return null;
    }

    /// <summary>A closed table that owes nothing gives its bots back and goes; a member who has not read its end is sent to the lobby.</summary>
    private async Task ReturnBots()
    {
        if (R.Owed.Count > 0) return;
        if (R.Bots.Count > 0)
        {
            await grains.GetGrain<ILobbyGrain>(0).ReturnBots([.. R.Bots]);
            R.Bots.Clear();
            await state.WriteStateAsync();
        }
        _timer?.Dispose();
        _timer = null;
    }

    /// <summary>Pays what is owed, each settlement to every player in it; a settlement paid is cleared.</summary>
    private async Task Pay()
    {
        // A settlement not yet in the store is not paid: a player's chips must never run ahead of the table's debt.
        if (_settling is not null) return;
        while (R.Owed.Count > 0)
        {
            var s = R.Owed[0];
            await Task.WhenAll(s.Lines.Select(l => l.Player).Distinct().Select(p => grains.GetGrain<IPlayerGrain>(p).Apply(s)));
            R.Owed.RemoveAt(0);
            await state.WriteStateAsync();
        }
    }

    private TableAnswer Answer(string session, string? refusal, string baseUrl)
    {
        // Nothing of a broken step is told: the member is still at the table as stored, and hears of it next time.
        if (_broken) return new TableAnswer([], refusal, true, false);
        if (!_members.TryGetValue(session, out var member)) return new TableAnswer([], refusal, false, _toLobby.Remove(session));
        List<WireEvent> notice = _toTellStopped.Remove(session) && refusal != Refusals.StoreAway ? [StoppedNotice()] : [];
        if (_settling is not null) return new TableAnswer(Chunk.Of(notice, baseUrl), refusal, true, false);
        GivePresent(member);
        var chunk = Chunk.Of([.. member.Drain(), .. notice], baseUrl);
        var still = _table is not null && member.Table == _table;
        // A member the table let go of keeps his queue only until he has read it.
        if (!still) _members.Remove(session);
        return new TableAnswer(chunk, refusal, still, _toLobby.Remove(session));
    }

    // ---------------------------------------------------------------- what the table asks of its host

    public void ToLobby(WireEvent e) => _lobbyEvents.Add(EventWriter.WriteOne(e));

    public PlayerRecord TakeBot(int minChips)
    {
        var bot = _freeBots.Count > 0 ? _freeBots[^1] : throw new InvalidOperationException("the table has no bot left");
        _freeBots.RemoveAt(_freeBots.Count - 1);
        FundBot(bot, minChips);
        return bot;
    }

    public void ReturnBot(PlayerRecord bot)
    {
        if (!_freeBots.Contains(bot)) _freeBots.Add(bot);
    }

    public void FundBot(PlayerRecord bot, int minChips)
    {
        var target = Math.Max(options.StartChips, minChips);
        if (bot.Chips >= minChips) return;
        var delta = target - bot.Chips;
        bot.Chips += delta;
        _lines.Add(new SettlementLine(bot.Id, delta, false, Granted: true));
    }

    public void Settle(IReadOnlyList<ChipChange> changes)
    {
        if (changes.Any(c => c.GamePlayed)) ServiceProvider.GetRequiredService<Operations.ServerMeters>().GamePlayed();
        foreach (var c in changes)
        {
            c.Player.Chips += c.Delta;
            if (c.GamePlayed) c.Player.Played++;
            _lines.Add(new SettlementLine(c.Player.Id, c.Delta, c.GamePlayed, Granted: false));
        }
    }

    public void EnterLobby(Session session) => _toLobby.Add(session.Id);

    public void Closed(Table table)
    {
        _closedNow = true;
        ToLobby(Gone());
    }

    private WireEvent Gone() => WireEvent.Of("gameCompletedA", new EventData { game = Id });

    public bool SeatedElsewhere(PlayerRecord player, Table here) => _claimDenied;
}

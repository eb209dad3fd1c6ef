using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Fourhand.Server.Game;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Grains;

// A session lives on the silo whose front first asks for it: the one its client talks to.
[Orleans.Placement.PreferLocalPlacement]
internal sealed partial class SessionGrain(
    [PersistentState("session", GrainStorage.Name)] IPersistentState<SessionState> state,
    IGrainFactory grains, ServerOptions options, LobbyMirror mirror, LobbyOutbox outbox, QuietSessions quiet, TableIds tableIds,
    Hosting.AnswerHold hold, ILogger<SessionGrain> log) : Grain, ISessionGrain
{
    public static readonly TimeSpan FirstsInterval = TimeSpan.FromSeconds(1);

    /// <summary>A client has one request in flight and retries only that one; a few more cover stragglers.</summary>
    private const int RememberedAnswers = 4;

    /// <summary>Older answers are let go sooner when they are big (a lobby entry can be long).</summary>
    private const int RememberedBytes = 512 * 1024;

    private readonly Queue<(byte[] Key, byte[] Answer)> _answered = new();
    private int _answeredBytes;
    private List<byte[]> _runs = new();
    private PlayerCard? _card;
    private bool _inLobby;
    private long _lobbyRead;
    // Its queue and lobby position were in the memory of an activation that is gone: the next request gets the present.
    private bool _needsPresent = true;
    private bool _ended;
    private DateTimeOffset _lastSeen;
    private DateTimeOffset _firstsGivenAt = DateTimeOffset.MinValue;
    private IGrainTimer? _timer;

    private SessionState S => state.State;
    private string Id => this.GetPrimaryKeyString();
    private DateTimeOffset Now => options.Time.GetUtcNow();
    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);
    private IPlayerGrain Player => grains.GetGrain<IPlayerGrain>(S.Player);
    private ITableGrain? Table => S.Table is { } t ? grains.GetGrain<ITableGrain>(t) : null;

    public override async Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _lastSeen = Now;
        if (!state.RecordExists) return;
        await outbox.SessionOpened(Id);
        StartTimer();
    }

    private void StartTimer() =>
        _timer ??= this.RegisterGrainTimer(() => Tick(), new GrainTimerCreationOptions(ExpiryCheck, ExpiryCheck) { KeepAlive = true });

    // Thousands of sessions each looking at the clock every second would cost more than their polls; a
    // session ends within a sixth of the idle limit after it.
    private TimeSpan ExpiryCheck => TimeSpan.FromTicks(Math.Clamp(options.SessionIdleLimit.Ticks / 6, TimeSpan.TicksPerSecond, 10 * TimeSpan.TicksPerSecond));

    public async Task<AnswerBody> Open(PlayerCard player, int? seat, string baseUrl)
    {
        TakeQuiet();
        try
        {
            return await Opened(player, seat, baseUrl);
        }
        finally
        {
            OfferQuiet();
        }
    }

    private async Task<AnswerBody> Opened(PlayerCard player, int? seat, string baseUrl)
    {
        S.Player = player.Id;
        S.Token = player.Token;
        S.Table = null;
        await state.WriteStateAsync();
        _card = player;
        _needsPresent = false;
        _lastSeen = Now;
        await outbox.SessionOpened(Id);
        StartTimer();
        log.LogInformation("session {Session} opened for player {Player}", Strict.Mask(Id), Strict.Mask(player.Token));
        if (seat is { } table)
        {
            var answer = await grains.GetGrain<ITableGrain>(table).Enter(Id, player, 0, baseUrl);
            if (answer.Member)
            {
                _runs.Add(answer.Chunk);
                await MoveTo(table);
                return Body();
            }
        }
        await EnterLobby(baseUrl);
        return Body();
    }

    // A poll is the most frequent call there is: its machinery is pooled rather than made anew each time.
    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    public async ValueTask<byte[]> Action(Dictionary<string, string> query, string rawQuery, string baseUrl)
    {
        TakeQuiet();
        try
        {
            if (_ended || !state.RecordExists || !SameText(S.Token, query.GetValueOrDefault("player")))
            {
                if (!state.RecordExists) DeactivateOnIdle();
                return Refusal(Refusals.UnknownSession, baseUrl);
            }
            try
            {
                if (hold.InAction is { } held) await held(query);
                return await Respond(query, rawQuery, baseUrl);
            }
            finally
            {
                // Idle time counts from the end of the latest request: one held long (a slow store) is not quiet.
                _lastSeen = Now;
            }
        }
        finally
        {
            OfferQuiet();
        }
    }

    [System.Runtime.CompilerServices.AsyncMethodBuilder(typeof(System.Runtime.CompilerServices.PoolingAsyncValueTaskMethodBuilder<>))]
    private async ValueTask<byte[]> Respond(Dictionary<string, string> query, string rawQuery, string baseUrl)
    {
        var key = KeyOf(rawQuery);
        foreach (var (k, a) in _answered)
            if (k.AsSpan().SequenceEqual(key)) return a;
        var action = query.GetValueOrDefault("action") ?? "";
        if (_needsPresent)
        {
            _needsPresent = false;
            if (S.Table is null) await EnterLobby(baseUrl);
        }
        var drained = false;
        string? refusal;
        if (Query.HasOverlongValue(query)) refusal = Refusals.RequestTooLong;
        else (refusal, drained) = await Dispatch(action, query, baseUrl, key);
        if (!drained) await Drain(baseUrl);
        if (refusal is not null) _runs.Add(Chunk.Of([Mistake(refusal)], baseUrl));
        var answer = Answer();
        Remember(key, answer);
        return answer;
    }

    private static WireEvent Mistake(string text) => WireEvent.Of("applicationMistakenP", new EventData { error = text });

    private static byte[] Refusal(string text, string baseUrl) => EventWriter.Write([Mistake(text)], baseUrl);

    internal static bool SameText(string a, string? b) =>
        b is not null && CryptographicOperations.FixedTimeEquals(MemoryMarshal.AsBytes(a.AsSpan()), MemoryMarshal.AsBytes(b.AsSpan()));

    /// <summary>The hash of a request's whole query, which a repeat of it has too.</summary>
    internal static byte[] KeyOf(string rawQuery)
    {
        var key = new byte[QuietSession.KeySize];
        KeyOf(rawQuery, key);
        return key;
    }

    internal static void KeyOf(string rawQuery, Span<byte> key)
    {
        // A poll's query is short: its bytes are hashed from the stack, not from an array made for each poll.
        var most = Encoding.UTF8.GetMaxByteCount(rawQuery.Length);
        var rented = most > 1024 ? System.Buffers.ArrayPool<byte>.Shared.Rent(most) : null;
        try
        {
            var bytes = rented ?? stackalloc byte[1024];
            SHA256.HashData(bytes[..Encoding.UTF8.GetBytes(rawQuery, bytes)], key);
        }
        finally
        {
            if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>The refusal if any, and whether the table's events were read on the way.</summary>
    private async ValueTask<(string?, bool)> Dispatch(string action, Dictionary<string, string> q, string baseUrl, byte[] key)
    {
        switch (action)
        {
            case "updateStatus": return (null, false);
            case "createGame": return (await CreateGame(q, baseUrl, Convert.ToHexString(key)), false);
            case "enterGame": return await EnterGame(q, baseUrl, 0, Convert.ToHexString(key));
            case "seizeGame":
                if (!Query.Int(q, "spot", out var wanted) || wanted < 1 || wanted > 4) return (Refusals.BadNumber, false);
                return await EnterGame(q, baseUrl, wanted, Convert.ToHexString(key));
            case "getFirsts":
                await Firsts(baseUrl);
                return (null, false);
            case "leaveGame" when S.Table is null:
                if (!_inLobby) await EnterLobby(baseUrl);
                return (null, false);
        }
        if (!TableActions.Names.Contains(action)) return (Refusals.UnknownAction, false);
        if (Table is not { } table || !Query.Int(q, "game", out var g) || g != S.Table) return (Refusals.NotAtTable, false);
        var answer = await table.Act(Id, action, q, baseUrl, Convert.ToHexString(key));
        await Took(answer, baseUrl);
        return (answer.Refusal, true);
    }

    // A method of its own: the list's numbering, caught in a closure, would otherwise be made for every request.
    private async Task Firsts(string baseUrl)
    {
        // The list changes slowly; a client asking faster than this gets it once and keeps its rows.
        if (Now - _firstsGivenAt < FirstsInterval) return;
        _firstsGivenAt = Now;
        await CatchUp();
        // Chips this silo's players won a moment ago are in the list.
        await outbox.Delivered();
        var rank = 1;
        var list = (await Lobby.Top(6)).Select(p => WireEvent.Of("firstDefinedA", new EventData { number = rank++, player = p.Record().Info, glass = p.Chips })).ToList();
        _runs.Add(Chunk.Of(list, baseUrl));
    }

    private async Task<string?> CreateGame(Dictionary<string, string> q, string baseUrl, string key)
    {
        if (!Query.Int(q, "variant", out var v) || Rules.Variant.FromNumber(v) is null) return Refusals.BadNumber;
        if (q.TryGetValue("isPrivate", out var priv) && priv.Length > 0 && !Strict.TryInt(priv, out _)) return Refusals.BadNumber;
        if (Table is { } at && await at.Seats(S.Player)) return Refusals.NotNow;
        if (!Query.Int(q, "stake", out var stake))
        {
            // A run of digits too long to read is still a number: more chips than anyone has.
            if (q.GetValueOrDefault("stake") is not { Length: > 0 } digits || !digits.All(char.IsAsciiDigit)) return Refusals.StakeNotNumber;
            stake = int.MaxValue;
        }
        if (stake < PlayerGrain.SmallestStake) return Refusals.StakeTooLow;
        var card = await Player.Card() ?? throw new InvalidOperationException("the session's player is gone");
        _card = card;
        // The silo's copy of the log will do: a crowd of new tables does not queue on the lobby for it.
        await CatchUp(poll: true);
        if (stake > card.Chips)
        {
            _runs.Add(Chunk.Of([WireEvent.Of("gameNotCreatedP", new EventData { reason = "glass" })], baseUrl));
            return null;
        }
        // The number is this silo's to give and the table lists itself: a crowd of new tables waits on no one grain.
        var id = S.CreatedBy == key ? S.CreatedTable : await tableIds.Next();
        if (!await MayCreate(id))
        {
            _runs.Add(Chunk.Of([WireEvent.Of("gameNotCreatedP", new EventData { reason = "limit" })], baseUrl));
            return null;
        }
        if (S.CreatedBy != key)
        {
            // Stored before the table opens: the same request asked again, on any silo after any death, is told
            // this table (opened then, if its opening was lost) instead of being refused or making a second.
            S.CreatedBy = key;
            S.CreatedTable = id;
            await state.WriteStateAsync();
        }
        await grains.GetGrain<ITableGrain>(id).Create(v, stake, card, bots: false);
        await CatchUp(poll: true);
        _runs.Add(Chunk.Of([WireEvent.Of("gameCreatedP", new EventData { game = id, variant = v, stake = stake })], baseUrl));
        log.LogInformation("table {Table} created ({Variant}, stake {Stake})", id, v, stake);
        return null;
    }

    /// <summary>A person has one open table of his own at a time: the one he made before is asked whether it still is.</summary>
    private async Task<bool> MayCreate(int table)
    {
        int? closed = null;
        while (await Player.MayCreate(table, closed) is { } other)
        {
            if (await grains.GetGrain<ITableGrain>(other).Open()) return false;
            closed = other;
        }
        return true;
    }

    private async Task<(string?, bool)> EnterGame(Dictionary<string, string> q, string baseUrl, int spot, string key)
    {
        if (!Query.Int(q, "game", out var id)) return (Refusals.BadNumber, false);
        if (Table is { } current && S.Table != id)
        {
            if (await current.Seats(S.Player)) return (Refusals.NotNow, false);
            await Took(await current.Act(Id, "leaveGame", new Dictionary<string, string>(), baseUrl), baseUrl);
        }
        var card = await Player.Card() ?? throw new InvalidOperationException("the session's player is gone");
        _card = card;
        await CatchUp();
        var answer = await grains.GetGrain<ITableGrain>(id).Enter(Id, card, spot, baseUrl, key);
        if (!answer.Member && answer.Chunk.Length == 0)
        {
            _runs.Add(Chunk.Of([WireEvent.Of("notSeizeGameAbilityP", new EventData { reason = "close", game = id })], baseUrl));
            await EnterLobby(baseUrl);
            return (null, true);
        }
        if (answer.Member)
        {
            _inLobby = false;
            await MoveTo(id);
        }
        _runs.Add(answer.Chunk);
        return (answer.Refusal, true);
    }

    /// <summary>Takes in what the table answered: its events, and whether the session is still at it.</summary>
    private async Task Took(TableAnswer answer, string baseUrl)
    {
        _runs.Add(answer.Chunk);
        if (!answer.Member && S.Table is not null)
        {
            var gone = answer.Chunk.Length == 0 && !answer.ToLobby;
            await MoveTo(null);
            // A table that is no longer there said nothing: the client is shown the lobby.
            if (gone) await EnterLobby(baseUrl);
        }
        if (answer.ToLobby) await EnterLobby(baseUrl);
    }

    private async Task MoveTo(int? table)
    {
        if (S.Table == table) return;
        S.Table = table;
        await state.WriteStateAsync();
    }

    /// <summary>The lobby entry: bonuses when due, the player's header, then every open table and taken seat.</summary>
    private async Task EnterLobby(string baseUrl)
    {
        await MoveTo(null);
        var grants = await Player.EnterLobby(DateOnly.FromDateTime(Now.UtcDateTime));
        var p = grants.Card;
        _card = p;
        var entry = await mirror.Entry();
        var events = new List<WireEvent>();
        if (grants.ToppedUp) events.Add(WireEvent.Of("glassFilledP", new EventData { glass = p.Chips }));
        if (grants.BonusDay is { } day) events.Add(WireEvent.Of("enterGlassedP", new EventData { glass = p.Chips, day = day }));
        events.Add(WireEvent.Of("selectorEnteredP", new EventData
        {
            sessionId = Id,
            playerId = p.Token,
            gameId = "",
            player = p.Record().Info,
            glass = p.Chips,
            played = p.Played,
            // He is online himself, whether or not the lobby has heard of his session yet.
            players = Math.Max(entry.Sessions, 1),
        }));
        _runs.Add(Chunk.Of(events, baseUrl));
        _runs.AddRange(entry.Runs);
        _lobbyRead = entry.Head;
        _inLobby = true;
    }

    /// <summary>
    /// The lobby's changes go before whatever the session is told next: up to now from the lobby itself, or,
    /// for a poll, as far as this silo's copy of the log has them.
    /// </summary>
    private async Task CatchUp(bool poll = false)
    {
        if (!_inLobby) return;
        var read = poll ? await mirror.Read(_lobbyRead) : await Lobby.Read(_lobbyRead);
        if (read.Behind)
        {
            _inLobby = false;
            _needsPresent = true;
            return;
        }
        _runs.Add(read.Chunk);
        _lobbyRead = read.Head;
    }

    private async Task Drain(string baseUrl)
    {
        if (Table is { } table) await Took(await table.Drain(Id, baseUrl), baseUrl);
        if (_inLobby) await CatchUp(poll: true);
        // A client further behind than the lobby keeps is given a fresh entry instead.
        if (_needsPresent && S.Table is null)
        {
            _needsPresent = false;
            await EnterLobby(baseUrl);
        }
    }

    /// <summary>
    /// The answer to a first request as its runs: it carries the lobby entry, every open table, which the sessions
    /// entering meanwhile share and no answer copies.
    /// </summary>
    private AnswerBody Body()
    {
        var answer = new AnswerBody([.. _runs]);
        _runs.Clear();
        return answer;
    }

    private byte[] Answer()
    {
        var answer = Chunk.Answer(_runs);
        _runs.Clear();
        return answer;
    }

    private void Remember(byte[] key, byte[] answer)
    {
        _answered.Enqueue((key, answer));
        _answeredBytes += answer.Length;
        while (_answered.Count > RememberedAnswers || (_answered.Count > 1 && _answeredBytes > RememberedBytes))
            _answeredBytes -= _answered.Dequeue().Answer.Length;
    }

    public async Task End()
    {
        TakeQuiet();
        if (_ended || !state.RecordExists) return;
        _ended = true;
        _inLobby = false;
        _timer?.Dispose();
        if (Table is { } table) await table.Disconnect(Id);
        await Player.SessionEnded(Id);
        await outbox.SessionEnded(Id);
        await state.ClearStateAsync();
        log.LogInformation("session {Session} ended", Strict.Mask(Id));
        DeactivateOnIdle();
    }

    public async Task Tick()
    {
        // Its front may have answered it meanwhile: the time of that answer counts.
        TakeQuiet();
        try
        {
            if (!_ended && state.RecordExists && Now - _lastSeen > options.SessionIdleLimit) await End();
        }
        finally
        {
            OfferQuiet();
        }
    }
}

/*
 * Runs the server's shared state: it opens sessions, answers their requests, moves the tables on
 * with time and hands changes over for storage. First creates a session; after that each request
 * goes through Action, which checks the session, lets Dispatch carry out the step, flushes and
 * returns the drained events. Tick does the work no request triggers: time-outs, bots and idle
 * sessions. Steps record what they touched in the dirty and gone sets and in the store's pending
 * changes, and Flush comes after them. A step that throws has its pending chip changes undone and
 * its tables reloaded, so memory doesn't run ahead of storage.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Fourhand.Server.Rules;
using Fourhand.Server.Store;
using Fourhand.Server.Wire;
using Microsoft.Extensions.Logging;

namespace Fourhand.Server.Game;

/// <summary>
/// Everything the server knows at run time: sessions, the lobby and the tables. Not thread-safe by design:
/// the host holds <see cref="Gate"/> around every call, which at this scale costs less than finer locks.
/// </summary>
public sealed partial class World : ITableHost
{
    public const int SmallestStake = 10;
    public const int NameLimit = 40;
    public const int ChatLimit = 200;
    public static readonly TimeSpan FirstsInterval = TimeSpan.FromSeconds(1);
    private static readonly string[] BotNames = ["Аня", "Борис", "Вера", "Глеб", "Дина", "Егор", "Жанна", "Захар", "Ира", "Кирилл", "Лена", "Миша"];

    private readonly Dictionary<string, Session> _sessions = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Table> _tables = new();
    private readonly Stack<PlayerRecord> _freeBots = new();
    private readonly LobbyLog _lobby = new();
    private readonly PlayerStore _store;
    private readonly TimeProvider _time;
    private readonly Random _random;
    private readonly ILogger _log;
    private int _nextTable = 1;
    private int _botCount;
    private DateTimeOffset _lastTimes;
    private DateTimeOffset _lastExpiry;

    // What the next flush writes beside the pending chip changes.
    private readonly HashSet<Table> _dirtyTables = new();
    private readonly HashSet<int> _goneTables = new();
    private readonly HashSet<string> _goneSessions = new(StringComparer.Ordinal);
    private bool _sessionsChanged;
    /// <summary>
    /// Null while writes succeed. While it is set, Action refuses every game action with a server
    /// error, and Tick moves no table until a Flush works again.
    /// </summary>
    private DateTimeOffset? _flushFailedAt;

    public World(PlayerStore store, TableSettings settings, TimeSpan sessionIdleLimit, TimeProvider time, Random random, ILogger log)
    {
        _store = store;
        Settings = settings;
        SessionIdleLimit = sessionIdleLimit;
        _time = time;
        _random = random;
        _log = log;
        _lastTimes = _lastExpiry = time.GetUtcNow();
        Restore();
    }

    public Lock Gate { get; } = new();
    public TableSettings Settings { get; }
    public TimeSpan SessionIdleLimit { get; }
    public PlayerStore Store => _store;
    public IReadOnlyCollection<Session> Sessions => _sessions.Values;
    public IReadOnlyCollection<Table> Tables => _tables.Values;
    private DateTimeOffset Now => _time.GetUtcNow();

    public Table? FindTable(int id) => _tables.GetValueOrDefault(id);
    public Session? FindSession(string id) => _sessions.GetValueOrDefault(id);

    private static WireEvent Mistake(string text) => WireEvent.Of("applicationMistakenP", new EventData { error = text });

    // ---------------------------------------------------------------- first request

    /// <summary>New players per address; none by default (a world in a test), the host sets the server's.</summary>
    public NewPlayerLimit NewPlayers { get; init; } = NewPlayerLimit.None;

    /// <summary>
    /// Opens a session for a device and returns its first events, or a single mistake event. The
    /// new-player limit is asked only for a device the store doesn't know, so a returning player
    /// uses up no admission.
    /// </summary>
    public List<WireEvent> First(string? device, string? profile, System.Net.IPAddress? address = null)
    {
        var now = Now;
        if (string.IsNullOrEmpty(device) || device.Length > 200 || device.Any(char.IsControl))
            return [Mistake("Неверный идентификатор устройства.")];
        if (!TryReadProfile(profile, out var first, out var last))
            return [Mistake("Неверный профиль.")];
        if (!_store.KnowsDevice("dev:" + device) && !NewPlayers.TryAdmit(address, now))
            return [Mistake(Refusals.TooManyNewPlayers)];
        // The prefix keeps devices and bots apart in one store: device id 3 is looked up as
        // "dev:3" and can't meet the bot stored as "bot:3".
        var player = _store.FindOrCreate("dev:" + device, first, last);
        // Changes queued from here on are taken back if a later step throws. The player was found
        // or created before the mark.
        var mark = _store.PendingCount;
        try
        {
            // A player has one session at a time. Old ones end before the seat search below, which
            // accepts only a seat whose Session is null. ToList is needed because End removes from
            // _sessions.
            foreach (var old in _sessions.Values.Where(x => x.Player == player).ToList()) End(old, now);
            var session = new Session(PlayerStore.NewToken(), player, now, _lobby);
            _sessions[session.Id] = session;
            _sessionsChanged = true;
            _log.LogInformation("session {Session} opened for player {Player}", Strict.Mask(session.Id), Strict.Mask(player.Token));
            // A player still seated in a running game goes straight back to it.
            var seated = _tables.Values.FirstOrDefault(t => !t.Closed && t.Seats.Any(x => x.IsPerson && x.Player == player && x.Session is null));
            if (seated is not null)
            {
                seated.Enter(session, now);
                _dirtyTables.Add(seated);
            }
            else EnterLobby(session);
            Flush();
            return session.Drain();
        }
        catch
        {
            _store.Undo(mark);
            throw;
        }
    }

    /// <summary>
    /// Takes the names from response[0][0] of the JSON. A missing or non-string name counts as
    /// empty, and an empty first name gets a default. Malformed JSON or another nesting makes the
    /// lookups throw, and the filter below turns that into false, so the caller refuses the whole
    /// profile.
    /// </summary>
    private static bool TryReadProfile(string? profile, out string first, out string last)
    {
        first = last = "";
        if (string.IsNullOrEmpty(profile) || profile.Length > 16_384) return false;
        try
        {
            using var doc = JsonDocument.Parse(profile, new JsonDocumentOptions { MaxDepth = 16 });
            var p = doc.RootElement.GetProperty("response")[0][0];
            first = Strict.CleanName(p.TryGetProperty("first_name", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : "", NameLimit);
            last = Strict.CleanName(p.TryGetProperty("last_name", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString() : "", NameLimit);
            if (first.Length == 0) first = "Игрок";
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            return false;
        }
    }

    // ---------------------------------------------------------------- lobby

    /// <summary>The lobby entry: bonuses when due, the player's header, then every open table and taken seat.</summary>
    public void EnterLobby(Session s)
    {
        var now = Now;
        s.Table = null;
        var p = s.Player;
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        // At most one top-up per UTC day, bringing the balance exactly to StartChips: a player
        // with 4 chips is granted StartChips - 4. It must come before the daily bonus, which adds
        // at least 100 chips and would lift the player over the limit of 10, so that no top-up was
        // due.
        if (p.Chips < SmallestStake && p.LastTopUpDate != today)
        {
            _store.Grant(p, PlayerStore.StartChips - p.Chips, "top-up", now, null, null, today);
            s.Send("glassFilledP", new EventData { glass = p.Chips });
        }
        if (p.LastBonusDate != today)
        {
            // Days run from 0 to 4 and pay 100 to 500 chips. A bonus taken yesterday as day 2
            // makes today day 3 and pays 400; after day 4 it stays at 500. A missed day, or no
            // earlier bonus, starts again at day 0 with 100.
            var day = p.LastBonusDate == today.AddDays(-1) ? Math.Min(p.BonusDay + 1, 4) : 0;
            _store.Grant(p, 100 * (day + 1), "daily bonus", now, day, today, null);
            s.Send("enterGlassedP", new EventData { glass = p.Chips, day = day });
        }
        s.Send("selectorEnteredP", new EventData
        {
            sessionId = s.Id,
            playerId = p.Token,
            gameId = "",
            player = p.Info,
            glass = p.Chips,
            played = p.Played,
            players = _sessions.Count,
        });
        foreach (var t in _tables.Values)
        {
            s.Send("gameCreatedA", TableData(t));
            foreach (var seat in t.Seats)
                if (!seat.IsEmpty) s.Send("spotSeizedA", new EventData { game = t.Id, spot = seat.Number });
        }
        s.InLobby = true;
    }

    private static EventData TableData(Table t) => new() { game = t.Id, variant = t.Variant.Number, stake = t.Stake, spots = [1, 2, 3, 4] };

    public void ToLobby(WireEvent e) => _lobby.Append(e);

    public void Closed(Table table)
    {
        // Runs while a table is still in the middle of a step, so callers that loop over the
        // tables and may close one need a copy of the list. Leaving _dirtyTables and joining
        // _goneTables keeps a closed table from being listed both as changed and as gone.
        _tables.Remove(table.Id);
        _dirtyTables.Remove(table);
        _goneTables.Add(table.Id);
        _sessionsChanged = true;
        ToLobby(WireEvent.Of("gameCompletedA", new EventData { game = table.Id }));
    }

    /// <summary>A player whose session ended during a game keeps that seat; until it is free he takes no other.</summary>
    public bool SeatedElsewhere(PlayerRecord player, Table here)
    {
        // The table being entered is skipped, so a player can return to the seat he already holds
        // there.
        foreach (var t in _tables.Values)
            if (t != here && t.HasPerson(player)) return true;
        return false;
    }

    // ---------------------------------------------------------------- bots and chips

    public PlayerRecord TakeBot(int minChips)
    {
        // Bots that were returned are used again before a new record is made, and either kind is
        // funded before it is handed out.
        var bot = _freeBots.Count > 0 ? _freeBots.Pop() : NewBot();
        FundBot(bot, minChips);
        return bot;
    }

    private PlayerRecord NewBot()
    {
        // The count gives both the key and the name. With 12 names, bot 12 shares the name of bot
        // 0 but has its own record under "bot:12".
        var n = _botCount++;
        var name = BotNames[n % BotNames.Length];
        return _store.FindOrCreate("bot:" + n, name, "(бот)", isBot: true);
    }

    public void ReturnBot(PlayerRecord bot)
    {
        // A bot on the stack twice could be taken for two seats at once, so a second return is
        // ignored.
        if (!_freeBots.Contains(bot)) _freeBots.Push(bot);
    }

    public void FundBot(PlayerRecord bot, int minChips)
    {
        // A bot short of minChips is raised to the larger of StartChips and minChips, not merely
        // to the minimum. One that already has minChips gets nothing.
        var target = Math.Max(PlayerStore.StartChips, minChips);
        if (bot.Chips < minChips) _store.Grant(bot, target - bot.Chips, "bot funds", Now, null, null, null);
    }

    public void Settle(IReadOnlyList<PlayerStore.ChipChange> changes) => _store.Apply(changes, "stake", Now);

    // ---------------------------------------------------------------- actions

    /// <summary>
    /// One poll or action request. Returns the events for the answer: the session's queue, drained, or a
    /// refusal alone when the session is unknown or not the player's. Given the request's full query, a
    /// repeated request (the client's unchanged retry carries the same random r) gets the answer the
    /// first one got and changes nothing.
    /// </summary>
    public List<WireEvent> Action(IReadOnlyDictionary<string, string> q, string? query = null)
    {
        var now = Now;
        var action = q.GetValueOrDefault("action") ?? "";
        // Answered before the session lookup, so a client whose session is gone can still report
        // an error. The text is only logged.
        if (action == "logError")
        {
            var text = Strict.CleanName(q.GetValueOrDefault("error"), 2000);
            _log.LogWarning("client error (session {Session}): {Error}", Strict.Mask(q.GetValueOrDefault("session")), text);
            return [];
        }
        var sid = q.GetValueOrDefault("session") ?? "";
        if (!_sessions.TryGetValue(sid, out var s) || s.Closed || !SameText(s.Player.Token, q.GetValueOrDefault("player")))
            return [Mistake(Refusals.UnknownSession)];
        s.LastSeen = now;
        if (query is not null && s.TryReplay(query, out var again)) return again;
        if (s.FellBehindLobby) s.Resync();
        if (s.NeedsPresent) GivePresent(s, now);
        // Noted before the step because actions such as enterGame and leaveGame change s.Table.
        // The table left and the table entered are both reloaded after an exception and both
        // marked for storage otherwise.
        var before = s.Table;
        var mark = _store.PendingCount;
        string? refusal;
        try
        {
            refusal = action != "updateStatus" && _flushFailedAt is not null ? Refusals.ServerError : Dispatch(s, action, q, now);
        }
        catch
        {
            // The step failed half-way: its tables go back to what is stored, the rest of the world goes on.
            _store.Undo(mark);
            if (before is not null) Reload(before.Id);
            if (s.Table is { } after && after != before) Reload(after.Id);
            throw;
        }
        // These two change nothing at a table. Every other action marks its tables even when it
        // was refused, since a refusal doesn't prove that nothing moved.
        if (action is not ("updateStatus" or "getFirsts"))
        {
            if (before is not null && !before.Closed) _dirtyTables.Add(before);
            if (s.Table is { Closed: false } now2) _dirtyTables.Add(now2);
            _sessionsChanged = true;
        }
        if (!Flush() && action != "updateStatus")
        {
            // Nothing of the step was stored, so nothing of it stands: the player sees his table as it is
            // stored and is asked to try again.
            if (s.NeedsPresent) GivePresent(s, now);
            refusal = Refusals.ServerError;
        }
        if (refusal is not null) s.Send(Mistake(refusal));
        var answer = s.Drain();
        // Draining empties the queue, so the answer, with any refusal in it, is kept for a retry;
        // otherwise its events would be lost when a reply didn't reach the client.
        if (query is not null) s.Remember(query, answer);
        return answer;
    }

    private void GivePresent(Session s, DateTimeOffset now)
    {
        s.NeedsPresent = false;
        if (s.Table is { } at) at.Present(s, now);
        else EnterLobby(s);
    }

    /// <summary>
    /// FixedTimeEquals takes a time that doesn't depend on where the bytes differ, and texts of
    /// unequal length don't match. A null is turned down before it is encoded.
    /// </summary>
    private static bool SameText(string a, string? b) =>
        b is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));

    /// <summary>
    /// Carries out one action and returns a refusal, or null when the step was taken or was
    /// answered by an event of its own. Actions that need no table come first; leaveGame is among
    /// them only when the session has no table. The rest must be listed in TableActions, so a new
    /// table action needs an entry there as well as a case in the second switch.
    /// </summary>
    private string? Dispatch(Session s, string action, IReadOnlyDictionary<string, string> q, DateTimeOffset now)
    {
        if (HasOverlongValue(q)) return Refusals.RequestTooLong;
        switch (action)
        {
            case "updateStatus": return null;
            case "createGame": return CreateGame(s, q, now);
            case "enterGame": return EnterGame(s, q, now, spot: null);
            case "seizeGame":
                if (!Int(q, "spot", out var wanted) || wanted < 1 || wanted > 4) return Refusals.BadNumber;
                return EnterGame(s, q, now, wanted);
            case "getFirsts":
                // The list changes slowly; a client asking faster than this gets it once and keeps its rows.
                if (now - s.FirstsGivenAt < FirstsInterval) return null;
                // Moves only when the list is sent: for requests at 0, 0.6 and 1.1 seconds the
                // first and third get it, the second gets nothing.
                s.FirstsGivenAt = now;
                var rank = 1;
                foreach (var p in _store.Top(6))
                    s.Send("firstDefinedA", new EventData { number = rank++, player = p.Info, glass = p.Chips });
                return null;
            case "leaveGame" when s.Table is null:
                if (!s.InLobby) EnterLobby(s);
                return null;
        }
        if (!TableActions.Contains(action)) return Refusals.UnknownAction;
        var t = s.Table;
        // The request must name the table the session is at, so a late action for a table already
        // left isn't played at the next one.
        if (t is null || !Int(q, "game", out var g) || g != t.Id) return Refusals.NotAtTable;
        switch (action)
        {
            case "seizeSpot":
                return Int(q, "spot", out var spot) ? t.Seize(s, spot, now) : Refusals.BadNumber;
            case "confirmSpot": return t.Confirm(s, now);
            case "leaveGame": return t.Leave(s, now);
            case "giveGame": return t.GiveGame(s, now);
            case "sendMessage":
                // Both values must be readable numbers, but neither is passed on to the table.
                if (!Int(q, "isTreatment", out _) || !Int(q, "spot", out _)) return Refusals.BadNumber;
                var text = Strict.CleanText(q.GetValueOrDefault("message"), ChatLimit);
                return text is null ? Refusals.MessageTooLong : t.Message(s, text);
            case "giveShift":
                return Int(q, "shuffle", out var shuffle) ? t.GiveShift(s, shuffle, now) : Refusals.BadNumber;
            case "shiftDeck":
                return Int(q, "shift", out var shift) ? t.ShiftDeck(s, shift, now) : Refusals.BadNumber;
            case "putCard":
                return Int(q, "card", out var card) ? t.PutCard(s, card, now) : Refusals.BadNumber;
            case "exchangeIn":
                return Int(q, "exchange", out var ex) && Int(q, "card", out var inCard) ? t.ExchangeIn(s, ex, inCard, now) : Refusals.BadNumber;
            case "exchangeOut":
                return Int(q, "card", out var outCard) && Int(q, "out", out var o) ? t.ExchangeOut(s, outCard, o, now) : Refusals.BadNumber;
            case "raiseStake":
                return Int(q, "glass", out var glass) ? t.RaiseStake(s, glass, now) : Refusals.BadNumber;
            case "noLadies": return t.NoLadies(s, now);
            default: return Refusals.UnknownAction;
        }
    }

    private static readonly HashSet<string> TableActions =
    [
        "seizeSpot", "confirmSpot", "leaveGame", "giveGame", "sendMessage", "giveShift", "shiftDeck",
        "putCard", "exchangeIn", "exchangeOut", "raiseStake", "noLadies",
    ];

    /// <summary>Only a chat text may be long (it is refused by its own measure); no other value is ever near this.</summary>
    private const int ValueLimit = 1024;

    private static bool HasOverlongValue(IReadOnlyDictionary<string, string> q)
    {
        foreach (var (name, value) in q)
            if (value.Length > ValueLimit && name != "message") return true;
        return false;
    }

    private static bool Int(IReadOnlyDictionary<string, string> q, string name, out int value)
    {
        value = 0;
        return q.TryGetValue(name, out var text) && Strict.TryInt(text, out value);
    }

    /// <summary>
    /// Opens a table without entering or seating its creator, who comes in by a later enterGame or
    /// seizeGame. Bad input returns a refusal, while too few chips or a table of his own still open
    /// are told by gameNotCreatedP and return null.
    /// </summary>
    private string? CreateGame(Session s, IReadOnlyDictionary<string, string> q, DateTimeOffset now)
    {
        if (!Int(q, "variant", out var v) || Variant.FromNumber(v) is not { } variant) return Refusals.BadNumber;
        if (q.TryGetValue("isPrivate", out var priv) && priv.Length > 0 && !Strict.TryInt(priv, out _)) return Refusals.BadNumber;
        if (s.Table is { } at && at.IsSeated(s)) return Refusals.NotNow;
        if (!Int(q, "stake", out var stake))
        {
            // A run of digits too long to read is still a number: more chips than anyone has.
            if (q.GetValueOrDefault("stake") is not { Length: > 0 } digits || !digits.All(char.IsAsciiDigit)) return Refusals.StakeNotNumber;
            // A stake of 99999999999 thus passes the lower bound and, for a player with fewer
            // chips than int.MaxValue, ends as gameNotCreatedP with reason "glass".
            stake = int.MaxValue;
        }
        if (stake < SmallestStake) return Refusals.StakeTooLow;
        if (stake > s.Player.Chips)
        {
            s.Send("gameNotCreatedP", new EventData { reason = "glass" });
            return null;
        }
        if (_tables.Values.Any(t => t.Creator == s.Player))
        {
            s.Send("gameNotCreatedP", new EventData { reason = "limit" });
            return null;
        }
        var table = new Table(_nextTable++, variant, stake, s.Player, this, Settings, _random, now);
        _tables[table.Id] = table;
        // Marked here because the creator isn't at the new table, so Action wouldn't reach it
        // through s.Table.
        _dirtyTables.Add(table);
        ToLobby(WireEvent.Of("gameCreatedA", TableData(table)));
        s.Send("gameCreatedP", new EventData { game = table.Id, variant = v, stake = stake });
        _log.LogInformation("table {Table} created ({Variant}, stake {Stake})", table.Id, v, stake);
        return null;
    }

    /// <summary>
    /// With a null spot the session only enters the table; with a number it also tries to take that
    /// seat, and only then do the chip and other-seat checks apply. A seated player can't switch
    /// tables, but one who is only watching leaves the old table first.
    /// </summary>
    private string? EnterGame(Session s, IReadOnlyDictionary<string, string> q, DateTimeOffset now, int? spot)
    {
        if (!Int(q, "game", out var id)) return Refusals.BadNumber;
        if (s.Table is { } current && current.Id != id)
        {
            if (current.IsSeated(s)) return Refusals.NotNow;
            current.Leave(s, now);
        }
        if (!_tables.TryGetValue(id, out var t))
        {
            // The table may have closed since the client last saw it, so the player is told and
            // given a fresh lobby.
            s.Send("notSeizeGameAbilityP", new EventData { reason = "close", game = id });
            EnterLobby(s);
            return null;
        }
        if (spot is not null && SeatedElsewhere(s.Player, t)) return Refusals.SeatedElsewhere;
        if (spot is not null && s.Player.Chips < t.Stake)
        {
            s.Send("notSeizeGameAbilityP", new EventData { reason = "glass", game = id });
            return null;
        }
        t.Enter(s, now);
        return spot is { } n ? t.Seize(s, n, now) : null;
    }

    // ---------------------------------------------------------------- time

    /// <summary>Time-outs, bots, connection ages and quiet sessions.</summary>
    public void Tick()
    {
        var now = Now;
        // Tables wait for the database to take writes again before they move.
        if (_flushFailedAt is not null && !Flush()) return;
        // Looped over as a copy, because a table that closes or is reloaded during its turn
        // changes _tables.
        foreach (var t in _tables.Values.ToList())
        {
            // Taken anew for each table, so undoing one table's failure keeps the chip changes of
            // those that ran before it.
            var mark = _store.PendingCount;
            try
            {
                if (t.Tick(now)) _dirtyTables.Add(t);
            }
            catch (Exception e)
            {
                // One table's fault stays with it: it goes back to its stored state, the others go on.
                _log.LogError(e, "table {Table} failed; reloading it", t.Id);
                _store.Undo(mark);
                Reload(t.Id);
            }
        }
        // Tick may run more often than this: the times go out at most every 5 seconds, and idle
        // sessions are looked for at most once a second.
        if (now - _lastTimes >= TimeSpan.FromSeconds(5))
        {
            _lastTimes = now;
            foreach (var t in _tables.Values) t.SendTimes(now);
        }
        if (now - _lastExpiry >= TimeSpan.FromSeconds(1))
        {
            _lastExpiry = now;
            foreach (var s in _sessions.Values.Where(x => now - x.LastSeen > SessionIdleLimit).ToList())
                End(s, now);
        }
        Flush();
    }

    /// <summary>Ends a session: it leaves its table (a running game keeps the seat and plays by time-out).</summary>
    public void End(Session s, DateTimeOffset now)
    {
        // Removes the session from _sessions, so callers that loop over it must pass through a
        // copy. Disconnect can close the table, and Closed has then already taken it out of
        // _dirtyTables, which is why it is marked only while open. The id goes to _goneSessions
        // for the next flush.
        s.InLobby = false;
        if (s.Table is { } t)
        {
            t.Disconnect(s, now);
            if (!t.Closed) _dirtyTables.Add(t);
        }
        s.Closed = true;
        _sessions.Remove(s.Id);
        _goneSessions.Add(s.Id);
        _sessionsChanged = true;
        _log.LogInformation("session {Session} ended", Strict.Mask(s.Id));
    }

    /// <summary>A table that plays by itself, for tests and benchmarks: four bots, no person.</summary>
    internal Table BotTable(Variant variant, int stake)
    {
        // With no creator, the table doesn't count against any player's limit of one open table.
        var t = new Table(_nextTable++, variant, stake, null, this, Settings, _random, Now);
        _tables[t.Id] = t;
        _dirtyTables.Add(t);
        return t;
    }
}

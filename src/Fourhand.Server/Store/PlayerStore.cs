using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Fourhand.Server.Store;

/// <summary>
/// Players in SQLite. Every change of chips is one transaction; the records handed out are cached so that
/// the game and the database never disagree. Not thread-safe: the world lock guards it.
/// </summary>
public sealed class PlayerStore : IDisposable
{
    public const int StartChips = 1000;

    private readonly SqliteConnection _db;
    // A record in play (a session's, a seat's, a bot's, one with chip changes not yet written) is held by
    // whoever plays it, and must stay the one object everyone changes; one nobody holds any more is let go
    // and read again when needed, so that the cache does not keep every player who ever came.
    private readonly Dictionary<long, WeakReference<PlayerRecord>> _cache = new();
    private int _pruneAt = MinPrune;
    private const int MinPrune = 1024;

    public PlayerStore(string path)
    {
        // A busy database (another process holding the write lock) is retried for a second, not thirty.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, DefaultTimeout = 1 };
        if (path != ":memory:")
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            builder.Mode = SqliteOpenMode.ReadWriteCreate;
        }
        _db = new SqliteConnection(builder.ToString());
        _db.Open();
        Exec(path == ":memory:" ? "PRAGMA foreign_keys=ON;" : "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        Exec("""
            CREATE TABLE IF NOT EXISTS players (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              device TEXT UNIQUE,
              token TEXT NOT NULL UNIQUE,
              first_name TEXT NOT NULL,
              last_name TEXT NOT NULL,
              chips INTEGER NOT NULL,
              played INTEGER NOT NULL DEFAULT 0,
              is_bot INTEGER NOT NULL DEFAULT 0,
              bonus_day INTEGER NOT NULL DEFAULT 0,
              last_bonus TEXT,
              last_topup TEXT
            );
            CREATE TABLE IF NOT EXISTS chip_log (
              id INTEGER PRIMARY KEY AUTOINCREMENT,
              player INTEGER NOT NULL REFERENCES players(id),
              delta INTEGER NOT NULL,
              reason TEXT NOT NULL,
              at TEXT NOT NULL
            );
            -- The top-players list reads the first rows of this and nothing else.
            CREATE INDEX IF NOT EXISTS players_by_chips ON players (chips DESC, id) WHERE is_bot = 0;
            """);
        StateRows.CreateSchema(this);
    }

    public PlayerRecord FindOrCreate(string device, string firstName, string lastName, bool isBot = false)
    {
        using (var find = _db.CreateCommand())
        {
            find.CommandText = "SELECT id FROM players WHERE device = $d";
            find.Parameters.AddWithValue("$d", device);
            if (find.ExecuteScalar() is long id)
            {
                var p = Load(id);
                if (p.FirstName != firstName || p.LastName != lastName)
                {
                    p.FirstName = firstName;
                    p.LastName = lastName;
                    using var upd = _db.CreateCommand();
                    upd.CommandText = "UPDATE players SET first_name = $f, last_name = $l WHERE id = $id";
                    upd.Parameters.AddWithValue("$f", firstName);
                    upd.Parameters.AddWithValue("$l", lastName);
                    upd.Parameters.AddWithValue("$id", id);
                    upd.ExecuteNonQuery();
                }
                return p;
            }
        }
        using var ins = _db.CreateCommand();
        ins.CommandText = """
            INSERT INTO players (device, token, first_name, last_name, chips, is_bot)
            VALUES ($d, $t, $f, $l, $c, $b) RETURNING id
            """;
        ins.Parameters.AddWithValue("$d", device);
        ins.Parameters.AddWithValue("$t", NewToken());
        ins.Parameters.AddWithValue("$f", firstName);
        ins.Parameters.AddWithValue("$l", lastName);
        ins.Parameters.AddWithValue("$c", StartChips);
        ins.Parameters.AddWithValue("$b", isBot ? 1 : 0);
        var newId = (long)ins.ExecuteScalar()!;
        return Load(newId);
    }

    public bool KnowsDevice(string device)
    {
        using var find = Command("SELECT 1 FROM players WHERE device = $d");
        find.Parameters.AddWithValue("$d", device);
        return find.ExecuteScalar() is not null;
    }

    /// <summary>128 random bits as 32 hex digits.</summary>
    public static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public PlayerRecord Load(long id)
    {
        if (Cached(id) is { } cached) return cached;
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT token, first_name, last_name, chips, played, is_bot, bonus_day, last_bonus, last_topup FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        using var r = cmd.ExecuteReader();
        if (!r.Read()) throw new InvalidOperationException("no such player");
        var p = new PlayerRecord
        {
            Id = id,
            Token = r.GetString(0),
            FirstName = r.GetString(1),
            LastName = r.GetString(2),
            Chips = r.GetInt32(3),
            Played = r.GetInt32(4),
            IsBot = r.GetInt64(5) != 0,
            BonusDay = r.GetInt32(6),
            LastBonusDate = r.IsDBNull(7) ? null : DateOnly.ParseExact(r.GetString(7), "yyyy-MM-dd", CultureInfo.InvariantCulture),
            LastTopUpDate = r.IsDBNull(8) ? null : DateOnly.ParseExact(r.GetString(8), "yyyy-MM-dd", CultureInfo.InvariantCulture),
        };
        Keep(p);
        return p;
    }

    private PlayerRecord? Cached(long id) => _cache.TryGetValue(id, out var w) && w.TryGetTarget(out var p) ? p : null;

    private void Keep(PlayerRecord p)
    {
        if (_cache.Count >= _pruneAt)
        {
            foreach (var (id, w) in _cache)
                if (!w.TryGetTarget(out _)) _cache.Remove(id);
            _pruneAt = Math.Max(MinPrune, _cache.Count * 2);
        }
        _cache[p.Id] = new WeakReference<PlayerRecord>(p);
    }

    /// <summary>Entries of the record cache, live or not yet pruned (for checks and measurements).</summary>
    internal int CacheEntries => _cache.Count;

    public readonly record struct ChipChange(PlayerRecord Player, int Delta, bool GamePlayed);

    /// <summary>
    /// A chip change made in memory and not yet written: the world writes it with the table states it belongs
    /// to in one transaction (<see cref="Flush"/>), or undoes it when the step that made it failed.
    /// </summary>
    private sealed record Pending(PlayerRecord Player, int Delta, bool GamePlayed, string Reason, DateTimeOffset At,
        int? BonusDay, DateOnly? BonusDate, DateOnly? TopUpDate, int OldBonusDay, DateOnly? OldBonusDate, DateOnly? OldTopUpDate);

    private readonly List<Pending> _pending = new();

    /// <summary>Chip changes waiting for <see cref="Flush"/>.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Applies all changes at once; they reach the database with the next <see cref="Flush"/>.</summary>
    public void Apply(IReadOnlyList<ChipChange> changes, string reason, DateTimeOffset at)
    {
        foreach (var c in changes) Change(c.Player, c.Delta, c.GamePlayed, reason, at, null, null, null);
    }

    /// <summary>Grants chips with the bonus bookkeeping (daily bonus or top-up); written with the next <see cref="Flush"/>.</summary>
    public void Grant(PlayerRecord p, int delta, string reason, DateTimeOffset at, int? bonusDay, DateOnly? bonusDate, DateOnly? topUpDate) =>
        Change(p, delta, false, reason, at, bonusDay, bonusDate, topUpDate);

    private void Change(PlayerRecord p, int delta, bool played, string reason, DateTimeOffset at, int? bonusDay, DateOnly? bonusDate, DateOnly? topUpDate)
    {
        _pending.Add(new Pending(p, delta, played, reason, at, bonusDay, bonusDate, topUpDate, p.BonusDay, p.LastBonusDate, p.LastTopUpDate));
        p.Chips += delta;
        if (played) p.Played++;
        if (bonusDay is { } d) p.BonusDay = d;
        if (bonusDate is { } b) p.LastBonusDate = b;
        if (topUpDate is { } t) p.LastTopUpDate = t;
    }

    /// <summary>Takes back, newest first, the changes made since <paramref name="mark"/> (a <see cref="PendingCount"/>).</summary>
    public void Undo(int mark)
    {
        for (var i = _pending.Count - 1; i >= mark; i--)
        {
            var c = _pending[i];
            c.Player.Chips -= c.Delta;
            if (c.GamePlayed) c.Player.Played--;
            c.Player.BonusDay = c.OldBonusDay;
            c.Player.LastBonusDate = c.OldBonusDate;
            c.Player.LastTopUpDate = c.OldTopUpDate;
        }
        _pending.RemoveRange(mark, _pending.Count - mark);
    }

    /// <summary>
    /// Writes the pending chip changes and whatever <paramref name="alongside"/> writes in one transaction.
    /// On failure nothing is written and the changes stay pending for the next attempt.
    /// </summary>
    public void Flush(Action<SqliteTransaction>? alongside = null)
    {
        if (_pending.Count == 0 && alongside is null) return;
        using var tx = _db.BeginTransaction();
        foreach (var c in _pending)
        {
            using var upd = Command("""
                UPDATE players SET chips = chips + $delta, played = played + $g,
                  bonus_day = COALESCE($bd, bonus_day),
                  last_bonus = COALESCE($lb, last_bonus),
                  last_topup = COALESCE($lt, last_topup)
                WHERE id = $id
                """, tx);
            upd.Parameters.AddWithValue("$delta", c.Delta);
            upd.Parameters.AddWithValue("$g", c.GamePlayed ? 1 : 0);
            upd.Parameters.AddWithValue("$bd", (object?)c.BonusDay ?? DBNull.Value);
            upd.Parameters.AddWithValue("$lb", (object?)c.BonusDate?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? DBNull.Value);
            upd.Parameters.AddWithValue("$lt", (object?)c.TopUpDate?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? DBNull.Value);
            upd.Parameters.AddWithValue("$id", c.Player.Id);
            upd.ExecuteNonQuery();
            if (c.Delta != 0) Log(tx, c.Player.Id, c.Delta, c.Reason, c.At);
        }
        alongside?.Invoke(tx);
        tx.Commit();
        _pending.Clear();
    }

    internal SqliteCommand Command(string sql, SqliteTransaction? tx = null)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd;
    }

    public List<PlayerRecord> Top(int count)
    {
        var ids = new List<long>();
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "SELECT id FROM players WHERE is_bot = 0 ORDER BY chips DESC, id ASC LIMIT $n";
            cmd.Parameters.AddWithValue("$n", count);
            using var r = cmd.ExecuteReader();
            while (r.Read()) ids.Add(r.GetInt64(0));
        }
        return ids.Select(Load).ToList();
    }

    public bool Exists(long id)
    {
        if (Cached(id) is not null) return true;
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT 1 FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        return cmd.ExecuteScalar() is not null;
    }

    /// <summary>Chips in the database, bypassing the cache (for checks).</summary>
    public int StoredChips(long id)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT chips FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        return Convert.ToInt32(cmd.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The first name in the database, bypassing the cache (for checks).</summary>
    public string StoredName(long id)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT first_name FROM players WHERE id = $id";
        cmd.Parameters.AddWithValue("$id", id);
        return (string)cmd.ExecuteScalar()!;
    }

    private void Log(SqliteTransaction tx, long player, int delta, string reason, DateTimeOffset at)
    {
        using var log = _db.CreateCommand();
        log.Transaction = tx;
        log.CommandText = "INSERT INTO chip_log (player, delta, reason, at) VALUES ($p, $d, $r, $a)";
        log.Parameters.AddWithValue("$p", player);
        log.Parameters.AddWithValue("$d", delta);
        log.Parameters.AddWithValue("$r", reason);
        log.Parameters.AddWithValue("$a", at.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
        log.ExecuteNonQuery();
    }

    private void Exec(string sql)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose() => _db.Dispose();
}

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
    private readonly Dictionary<long, PlayerRecord> _cache = new();

    public PlayerStore(string path)
    {
        var builder = new SqliteConnectionStringBuilder { DataSource = path };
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
            """);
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

    /// <summary>128 random bits as 32 hex digits.</summary>
    public static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();

    public PlayerRecord Load(long id)
    {
        if (_cache.TryGetValue(id, out var cached)) return cached;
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
        _cache[id] = p;
        return p;
    }

    public readonly record struct ChipChange(PlayerRecord Player, int Delta, bool GamePlayed);

    /// <summary>Applies all changes in one transaction; memory follows only once the database has them.</summary>
    public void Apply(IReadOnlyList<ChipChange> changes, string reason, DateTimeOffset at)
    {
        using var tx = _db.BeginTransaction();
        foreach (var c in changes)
        {
            using var upd = _db.CreateCommand();
            upd.Transaction = tx;
            upd.CommandText = "UPDATE players SET chips = chips + $delta, played = played + $g WHERE id = $id";
            upd.Parameters.AddWithValue("$delta", c.Delta);
            upd.Parameters.AddWithValue("$g", c.GamePlayed ? 1 : 0);
            upd.Parameters.AddWithValue("$id", c.Player.Id);
            upd.ExecuteNonQuery();
            if (c.Delta != 0) Log(tx, c.Player.Id, c.Delta, reason, at);
        }
        tx.Commit();
        foreach (var c in changes)
        {
            c.Player.Chips += c.Delta;
            if (c.GamePlayed) c.Player.Played++;
        }
    }

    /// <summary>Grants chips with the bonus bookkeeping (daily bonus or top-up) in one transaction.</summary>
    public void Grant(PlayerRecord p, int delta, string reason, DateTimeOffset at, int? bonusDay, DateOnly? bonusDate, DateOnly? topUpDate)
    {
        using var tx = _db.BeginTransaction();
        using (var upd = _db.CreateCommand())
        {
            upd.Transaction = tx;
            upd.CommandText = """
                UPDATE players SET chips = chips + $delta,
                  bonus_day = COALESCE($bd, bonus_day),
                  last_bonus = COALESCE($lb, last_bonus),
                  last_topup = COALESCE($lt, last_topup)
                WHERE id = $id
                """;
            upd.Parameters.AddWithValue("$delta", delta);
            upd.Parameters.AddWithValue("$bd", (object?)bonusDay ?? DBNull.Value);
            upd.Parameters.AddWithValue("$lb", (object?)bonusDate?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? DBNull.Value);
            upd.Parameters.AddWithValue("$lt", (object?)topUpDate?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? DBNull.Value);
            upd.Parameters.AddWithValue("$id", p.Id);
            upd.ExecuteNonQuery();
        }
        if (delta != 0) Log(tx, p.Id, delta, reason, at);
        tx.Commit();
        p.Chips += delta;
        if (bonusDay is { } d) p.BonusDay = d;
        if (bonusDate is { } b) p.LastBonusDate = b;
        if (topUpDate is { } t) p.LastTopUpDate = t;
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
        if (_cache.ContainsKey(id)) return true;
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

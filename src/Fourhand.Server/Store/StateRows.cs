/*
 * Stores and reads back rows through single SQL statements on the PlayerStore it is handed,
 * keeping no state of its own. CreateSchema must have run before tables, sessions or counters are
 * used. The saving and deleting methods run in the caller's transaction and never commit it, so
 * their rows stand or fall with the caller's other changes. Bots and ChipTotals read players and
 * chip_log instead, which CreateSchema does not create.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fourhand.Server.Store;

/// <summary>
/// The game's running state beside the players: one row per open table (its state as JSON), one per session,
/// and the counters that must not repeat after a restart. Written in the transaction of the chip changes.
/// </summary>
public static class StateRows
{
    /// <summary>
    /// IF NOT EXISTS lets this run on a database that already has the tables, keeping their rows.
    /// It also means that a column changed here does not reach an existing table.
    /// </summary>
    public static void CreateSchema(PlayerStore store)
    {
        using var cmd = store.Command("""
            CREATE TABLE IF NOT EXISTS tables (id INTEGER PRIMARY KEY, state TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
              id TEXT PRIMARY KEY,
              player INTEGER NOT NULL REFERENCES players(id),
              table_id INTEGER
            );
            CREATE TABLE IF NOT EXISTS counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
            """);
        cmd.ExecuteNonQuery();
    }

    public static void SaveTable(PlayerStore store, SqliteTransaction tx, int id, string state)
    {
        // The upsert lets one call serve a new table and a changed one: the id's row is inserted,
        // or its whole state text replaced.
        using var cmd = store.Command("INSERT INTO tables (id, state) VALUES ($id, $s) ON CONFLICT(id) DO UPDATE SET state = excluded.state", tx);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$s", state);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// An id with no row deletes nothing and raises no error. Sessions naming the table keep their
    /// table_id, since that column carries no reference to tables.
    /// </summary>
    public static void DeleteTable(PlayerStore store, SqliteTransaction tx, int id)
    {
        using var cmd = store.Command("DELETE FROM tables WHERE id = $id", tx);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    public static void SaveSession(PlayerStore store, SqliteTransaction tx, string id, long player, int? table)
    {
        // On a known id only table_id changes; the player stays the one first stored, even if
        // another is passed.
        using var cmd = store.Command("""
            INSERT INTO sessions (id, player, table_id) VALUES ($id, $p, $t)
            ON CONFLICT(id) DO UPDATE SET table_id = excluded.table_id
            """, tx);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.Parameters.AddWithValue("$p", player);
        // A null table means the session sits at none and must go in as DBNull, because a
        // parameter whose value is plain null is refused when the command runs.
        cmd.Parameters.AddWithValue("$t", (object?)table ?? DBNull.Value);
        cmd.ExecuteNonQuery();
    }

    public static void DeleteSession(PlayerStore store, SqliteTransaction tx, string id)
    {
        using var cmd = store.Command("DELETE FROM sessions WHERE id = $id", tx);
        cmd.Parameters.AddWithValue("$id", id);
        cmd.ExecuteNonQuery();
    }

    public static void SetCounter(PlayerStore store, SqliteTransaction tx, string name, long value)
    {
        using var cmd = store.Command("INSERT INTO counters (name, value) VALUES ($n, $v) ON CONFLICT(name) DO UPDATE SET value = excluded.value", tx);
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    public static long Counter(PlayerStore store, string name, long otherwise)
    {
        using var cmd = store.Command("SELECT value FROM counters WHERE name = $n");
        cmd.Parameters.AddWithValue("$n", name);
        // SQLite integers arrive as long, and a missing row gives null, which fails the pattern
        // and yields the fallback. A stored 0 is returned as 0.
        return cmd.ExecuteScalar() is long v ? v : otherwise;
    }

    public static List<(int Id, string State)> Tables(PlayerStore store)
    {
        var list = new List<(int, string)>();
        using var cmd = store.Command("SELECT id, state FROM tables ORDER BY id");
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetInt32(0), r.GetString(1)));
        return list;
    }

    public static string? Table(PlayerStore store, int id)
    {
        using var cmd = store.Command("SELECT state FROM tables WHERE id = $id");
        cmd.Parameters.AddWithValue("$id", id);
        // The state column is NOT NULL, so null here means that no row has this id.
        return cmd.ExecuteScalar() as string;
    }

    public static List<(string Id, long Player, int? Table)> Sessions(PlayerStore store)
    {
        var list = new List<(string, long, int?)>();
        using var cmd = store.Command("SELECT id, player, table_id FROM sessions");
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add((r.GetString(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt32(2)));
        return list;
    }

    /// <summary>The bots made so far, by their number.</summary>
    public static List<(int Number, long Id)> Bots(PlayerStore store)
    {
        var list = new List<(int, long)>();
        using var cmd = store.Command("SELECT id, device FROM players WHERE is_bot = 1 AND device LIKE 'bot:%'");
        using var r = cmd.ExecuteReader();
        // Skips the four characters of "bot:" and parses the rest, so "bot:12" gives 12.
        // NumberStyles.None takes digits only: "bot:", "bot:-1" and "bot:x" are passed over, not
        // thrown on.
        while (r.Read())
            if (int.TryParse(r.GetString(1).AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                list.Add((n, r.GetInt64(0)));
        // Tuples compare by their first item, so this orders by number, then by id. The query
        // could only have sorted device as text, with "bot:10" before "bot:2".
        list.Sort();
        return list;
    }

    /// <summary>All chips held and all chips ever granted (start capital and bonuses), read from the database.</summary>
    public static (long Held, long Granted) ChipTotals(PlayerStore store)
    {
        // Granted is the start capital times the number of players plus the logged changes other
        // than stakes: two players and one bonus of 50 give 2 × StartChips + 50. COALESCE turns
        // the NULL that SUM gives over no rows into 0, which GetInt64 can read.
        using var cmd = store.Command("""
            SELECT (SELECT COALESCE(SUM(chips), 0) FROM players),
                   (SELECT COUNT(*) FROM players) * $start + (SELECT COALESCE(SUM(delta), 0) FROM chip_log WHERE reason <> 'stake')
            """);
        cmd.Parameters.AddWithValue("$start", PlayerStore.StartChips);
        using var r = cmd.ExecuteReader();
        // A SELECT without FROM yields exactly one row, but the reader must still be moved onto it
        // first.
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }
}

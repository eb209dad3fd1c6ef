using Fourhand.Server.Store;
using Fourhand.Server.Wire;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Fourhand.Server.Game;

/// <summary>
/// The world's running state in the database: every change of a table or a session is written with the chip
/// changes it caused, in one transaction, so that a server killed at any moment starts again where it stood.
/// </summary>
public sealed partial class World
{
    /// <summary>How long a failed write waits before it is tried again; the tables stand still meanwhile.</summary>
    private static readonly TimeSpan FlushRetry = TimeSpan.FromSeconds(2);

    /// <summary>Whether the last write failed (the database was busy or broken) and tables are waiting for it.</summary>
    public bool Unsaved => _flushFailedAt is not null;

    /// <summary>Each table as the database holds it; a step that cannot be stored goes back to it.</summary>
    private readonly Dictionary<int, string> _committed = new();

    /// <summary>Sessions, tables, bots and counters as the last run left them. Lost queues are made good by the present.</summary>
    private void Restore()
    {
        var now = Now;
        _nextTable = (int)StateRows.Counter(_store, "next_table", 1);
        foreach (var (id, player, table) in StateRows.Sessions(_store))
            _sessions[id] = new Session(id, _store.Load(player), now, _lobby) { NeedsPresent = true, Stored = true, StoredTable = table };
        foreach (var (id, json) in StateRows.Tables(_store))
        {
            _committed[id] = json;
            try
            {
                _tables[id] = Table.Restore(json, this, Settings, _random, _store, FindSession, now);
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                _log.LogError(e, "table {Table} could not be restored; dropped", id);
                _goneTables.Add(id);
            }
            _nextTable = Math.Max(_nextTable, id + 1);
        }
        var seated = _tables.Values.SelectMany(t => t.Seats).Where(s => s.IsBot).Select(s => s.Player!.Id).ToHashSet();
        var bots = StateRows.Bots(_store);
        _botCount = bots.Count == 0 ? 0 : bots[^1].Number + 1;
        for (var i = bots.Count - 1; i >= 0; i--)
            if (!seated.Contains(bots[i].Id)) _freeBots.Push(_store.Load(bots[i].Id));
        if (_sessions.Count > 0 || _tables.Count > 0)
            _log.LogInformation("restored {Tables} tables and {Sessions} sessions", _tables.Count, _sessions.Count);
    }

    /// <summary>
    /// Puts a table back to its state as last stored, after a step that failed or could not be stored;
    /// everyone at it is given the present. A table that was never stored is gone.
    /// </summary>
    private void Reload(int id)
    {
        var people = _sessions.Values.Where(s => s.Table?.Id == id).ToList();
        foreach (var s in people) s.Table = null;
        if (_tables.Remove(id, out var broken)) _dirtyTables.Remove(broken);
        if (_committed.TryGetValue(id, out var json))
        {
            try
            {
                var t = Table.Restore(json, this, Settings, _random, _store, FindSession, Now);
                _tables[t.Id] = t;
                _goneTables.Remove(id);
                people.AddRange(t.Members);
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                _log.LogError(e, "table {Table} could not be reloaded; dropped", id);
                _goneTables.Add(id);
            }
        }
        if (!_tables.ContainsKey(id)) ToLobby(WireEvent.Of("gameCompletedA", new EventData { game = id }));
        foreach (var s in people) s.Resync();
        _sessionsChanged = true;
    }

    /// <summary>
    /// A write that failed takes back what it would have stored: the chip changes, and every table it held
    /// goes back to its last stored state, so that no one goes on from a table the database does not hold.
    /// </summary>
    private void Revert()
    {
        _store.Undo(0);
        foreach (var id in _dirtyTables.Select(t => t.Id).Concat(_goneTables).ToList()) Reload(id);
        // A bot handed out or given back by the step is where the stored tables say it is.
        var seated = _tables.Values.SelectMany(t => t.Seats).Where(x => x.IsBot).Select(x => x.Player).ToHashSet();
        var free = _freeBots.Where(b => !seated.Contains(b)).Reverse().ToList();
        _freeBots.Clear();
        foreach (var b in free) _freeBots.Push(b);
        // Lobby changes of the step went out already; whoever is in the lobby gets the list again.
        foreach (var s in _sessions.Values)
            if (s.InLobby) s.Resync();
    }

    /// <summary>
    /// Writes what changed since the last flush; false when the write failed, and what it held was taken back
    /// (<see cref="Revert"/>), or was not tried for a while after a failure. Sessions stay to be written with
    /// the next attempt.
    /// </summary>
    private bool Flush()
    {
        if (_store.PendingCount == 0 && _dirtyTables.Count == 0 && _goneTables.Count == 0 && _goneSessions.Count == 0 && !_sessionsChanged)
        {
            // Nothing waits to be written, so nothing holds the tables back.
            _flushFailedAt = null;
            return true;
        }
        var now = Now;
        // After a failure the database is left alone for a while (the tables stand still meanwhile), so that
        // a busy one costs each request nothing rather than the wait for its lock.
        if (_flushFailedAt is { } failed && now - failed < FlushRetry) return false;
        var tables = _dirtyTables.Where(t => !t.Closed).Select(t => (t.Id, State: t.Save(now))).ToList();
        var sessions = _sessionsChanged ? _sessions.Values.Where(s => !s.Stored || s.StoredTable != s.Table?.Id).ToList() : [];
        try
        {
            _store.Flush(tx =>
            {
                foreach (var id in _goneTables) StateRows.DeleteTable(_store, tx, id);
                foreach (var (id, state) in tables) StateRows.SaveTable(_store, tx, id, state);
                foreach (var id in _goneSessions) StateRows.DeleteSession(_store, tx, id);
                foreach (var s in sessions) StateRows.SaveSession(_store, tx, s.Id, s.Player.Id, s.Table?.Id);
                StateRows.SetCounter(_store, tx, "next_table", _nextTable);
            });
        }
        catch (SqliteException e)
        {
            if (_flushFailedAt is null) _log.LogError(e, "writing the game state failed; tables wait until it succeeds");
            _flushFailedAt = now;
            Revert();
            return false;
        }
        if (_flushFailedAt is not null) _log.LogInformation("the game state is written again");
        _flushFailedAt = null;
        foreach (var s in sessions)
        {
            s.Stored = true;
            s.StoredTable = s.Table?.Id;
        }
        foreach (var (id, state) in tables) _committed[id] = state;
        foreach (var id in _goneTables) _committed.Remove(id);
        _dirtyTables.Clear();
        _goneTables.Clear();
        _goneSessions.Clear();
        _sessionsChanged = false;
        return true;
    }
}

using Fourhand.Server.Store;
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

    /// <summary>Sessions, tables, bots and counters as the last run left them. Lost queues are made good by the present.</summary>
    private void Restore()
    {
        var now = Now;
        _nextTable = (int)StateRows.Counter(_store, "next_table", 1);
        foreach (var (id, player, table) in StateRows.Sessions(_store))
            _sessions[id] = new Session(id, _store.Load(player), now, _lobby) { NeedsPresent = true, Stored = true, StoredTable = table };
        foreach (var (id, json) in StateRows.Tables(_store))
        {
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

    /// <summary>Puts a table back to its stored state after a failed step; everyone at it is given the present.</summary>
    private void Reload(Table broken)
    {
        var people = _sessions.Values.Where(s => s.Table == broken).ToList();
        foreach (var s in people) s.Table = null;
        _tables.Remove(broken.Id);
        _dirtyTables.Remove(broken);
        if (StateRows.Table(_store, broken.Id) is { } json)
        {
            try
            {
                var t = Table.Restore(json, this, Settings, _random, _store, FindSession, Now);
                _tables[t.Id] = t;
                people.AddRange(t.Members);
            }
            catch (Exception e) when (e is InvalidDataException or System.Text.Json.JsonException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
            {
                _log.LogError(e, "table {Table} could not be reloaded; dropped", broken.Id);
                _goneTables.Add(broken.Id);
            }
        }
        foreach (var s in people) s.NeedsPresent = true;
        _sessionsChanged = true;
    }

    /// <summary>Writes what changed since the last flush. A failure keeps it all for the next attempt.</summary>
    private void Flush()
    {
        if (_store.PendingCount == 0 && _dirtyTables.Count == 0 && _goneTables.Count == 0 && _goneSessions.Count == 0 && !_sessionsChanged)
            return;
        var now = Now;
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
            return;
        }
        if (_flushFailedAt is not null) _log.LogInformation("the game state is written again");
        _flushFailedAt = null;
        foreach (var s in sessions)
        {
            s.Stored = true;
            s.StoredTable = s.Table?.Id;
        }
        _dirtyTables.Clear();
        _goneTables.Clear();
        _goneSessions.Clear();
        _sessionsChanged = false;
    }
}

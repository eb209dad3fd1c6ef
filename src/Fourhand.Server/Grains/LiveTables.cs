using System.Collections.Concurrent;
using Fourhand.Server.Game;

namespace Fourhand.Server.Grains;

/// <summary>The tables active on this silo, as their grains hold them: checks in tests look at them in place.</summary>
internal sealed class LiveTables
{
    private readonly ConcurrentDictionary<int, Table> _tables = new();

    public void Set(int id, Table? table)
    {
        if (table is null) _tables.TryRemove(id, out _);
        else _tables[id] = table;
    }

    private readonly ConcurrentDictionary<int, bool> _failed = new();

    /// <summary>Notes whether the table's last write failed.</summary>
    public void Failed(int id, bool failed)
    {
        if (failed) _failed[id] = true;
        else _failed.TryRemove(id, out _);
    }

    /// <summary>Whether a table waits for its state to be stored.</summary>
    public bool Unsaved => !_failed.IsEmpty;

    public Table? Find(int id) => _tables.GetValueOrDefault(id);

    public IReadOnlyCollection<Table> All => _tables.Values.Where(t => !t.Closed).ToList();
}

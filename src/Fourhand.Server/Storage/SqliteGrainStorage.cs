using System.Globalization;
using Microsoft.Data.Sqlite;
using Orleans.Storage;

namespace Fourhand.Server.Storage;

/// <summary>
/// Grain state in one SQLite file: a row per grain, its state as JSON and an ETag that changes with every
/// write. A write whose ETag is not the stored one is refused, so that an activation that lost its grain to
/// another never overwrites the newer state.
/// </summary>
/// <remarks>
/// Every read and write waits in one queue for the one connection, and all that wait are done together in one
/// transaction: a crowd of new players (several writes each) costs a commit per batch, not one per write. Each
/// still completes only once its transaction is committed, and a write refused for its ETag fails alone.
/// </remarks>
public sealed class SqliteGrainStorage : IGrainStorage, IDisposable
{
    /// <summary>At most this many operations share a transaction, so that none waits long behind a crowd.</summary>
    private const int BatchLimit = 512;

    private readonly SqliteConnection _db;
    private readonly IGrainStorageSerializer _serializer;
    private readonly Lock _gate = new();
    private readonly Lock _queueGate = new();
    private List<Operation> _queue = new();
    private bool _running;
    private readonly SqliteCommand _select, _insert, _update, _delete, _begin, _commit, _rollback;

    /// <summary>One read, write or clear: done on the connection, then completed outside the lock.</summary>
    private abstract class Operation
    {
        public readonly TaskCompletionSource Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public abstract void Run(SqliteGrainStorage s);

        /// <summary>What the grain's state is told once the transaction stands.</summary>
        public virtual void Apply()
        {
        }
    }

    public SqliteGrainStorage(string path, IGrainStorageSerializer serializer)
    {
        _serializer = serializer;
        // A busy file (another process holding the write lock) is waited for a second, then the writes fail
        // and the grains that asked go back to what is stored.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, DefaultTimeout = 1 };
        if (path != ":memory:")
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            builder.Mode = SqliteOpenMode.ReadWriteCreate;
        }
        _db = new SqliteConnection(builder.ToString());
        _db.Open();
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = (path == ":memory:" ? "" : "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; ") + """
                CREATE TABLE IF NOT EXISTS grains (
                  kind TEXT NOT NULL,
                  id TEXT NOT NULL,
                  etag TEXT NOT NULL,
                  state BLOB NOT NULL,
                  PRIMARY KEY (kind, id)
                );
                """;
            cmd.ExecuteNonQuery();
        }
        _select = Prepared("SELECT etag, state FROM grains WHERE kind = $k AND id = $i", "$k", "$i");
        _insert = Prepared("INSERT INTO grains (kind, id, etag, state) VALUES ($k, $i, $e, $s) ON CONFLICT DO NOTHING", "$k", "$i", "$e", "$s");
        _update = Prepared("UPDATE grains SET etag = $e, state = $s WHERE kind = $k AND id = $i AND etag = $old", "$k", "$i", "$e", "$s", "$old");
        _delete = Prepared("DELETE FROM grains WHERE kind = $k AND id = $i AND etag = $old", "$k", "$i", "$old");
        // Immediate: the write lock is taken (or waited for) at the start, not half-way through a batch.
        _begin = Prepared("BEGIN IMMEDIATE");
        _commit = Prepared("COMMIT");
        _rollback = Prepared("ROLLBACK");
    }

    private SqliteCommand Prepared(string sql, params string[] names)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        foreach (var n in names) cmd.Parameters.Add(new SqliteParameter { ParameterName = n, Value = "" });
        cmd.Prepare();
        return cmd;
    }

    private static void Set(SqliteCommand cmd, string name, object value) => cmd.Parameters[name].Value = value;

    private static void Key(SqliteCommand cmd, string stateName, GrainId grainId)
    {
        Set(cmd, "$k", stateName);
        Set(cmd, "$i", grainId.ToString());
    }

    private Task Enqueue(Operation op)
    {
        lock (_queueGate)
        {
            _queue.Add(op);
            if (!_running)
            {
                _running = true;
                // Off the grain's thread: a write that waits on the file never stops the grains scheduled behind it.
                _ = Task.Run(Drain);
            }
        }
        return op.Done.Task;
    }

    private void Drain()
    {
        while (true)
        {
            List<Operation> batch;
            lock (_queueGate)
            {
                if (_queue.Count == 0)
                {
                    _running = false;
                    return;
                }
                if (_queue.Count <= BatchLimit)
                {
                    batch = _queue;
                    _queue = new List<Operation>();
                }
                else
                {
                    batch = _queue.GetRange(0, BatchLimit);
                    _queue.RemoveRange(0, BatchLimit);
                }
            }
            RunBatch(batch);
        }
    }

    /// <summary>
    /// Runs a batch in order: each run of writes in one transaction, reads on their own, so that a read is
    /// answered even while another process holds the file's write lock, and sees every write queued before it.
    /// </summary>
    private void RunBatch(List<Operation> batch)
    {
        var from = 0;
        while (from < batch.Count)
        {
            var writes = batch[from] is not IReading;
            var to = from;
            while (to < batch.Count && batch[to] is not IReading == writes) to++;
            RunPart(batch, from, to, writes);
            from = to;
        }
    }

    private void RunPart(List<Operation> batch, int from, int to, bool transaction)
    {
        var failed = new Exception?[to - from];
        try
        {
            lock (_gate)
            {
                if (transaction) _begin.ExecuteNonQuery();
                try
                {
                    for (var i = from; i < to; i++)
                    {
                        try
                        {
                            batch[i].Run(this);
                        }
                        catch (Exception e) when (e is not SqliteException)
                        {
                            // This one alone fails (a stale ETag, a state that cannot be read); the rest stand.
                            failed[i - from] = e;
                        }
                    }
                    if (transaction) _commit.ExecuteNonQuery();
                }
                catch when (transaction)
                {
                    TryRollback();
                    throw;
                }
            }
        }
        catch (Exception e)
        {
            for (var i = from; i < to; i++) batch[i].Done.TrySetException(e);
            return;
        }
        for (var i = from; i < to; i++)
        {
            if (failed[i - from] is { } e)
            {
                batch[i].Done.TrySetException(e);
                continue;
            }
            batch[i].Apply();
            batch[i].Done.TrySetResult();
        }
    }

    /// <summary>An operation that writes nothing.</summary>
    private interface IReading;

    private void TryRollback()
    {
        try
        {
            _rollback.ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            // The transaction is gone already (SQLite ends it itself on some errors).
        }
    }

    private sealed class Read<T>(string kind, GrainId id, IGrainState<T> state) : Operation, IReading
    {
        private string? _etag;
        private T? _value;

        public override void Run(SqliteGrainStorage s)
        {
            Key(s._select, kind, id);
            using var r = s._select.ExecuteReader();
            if (!r.Read()) return;
            _etag = r.GetString(0);
            _value = s._serializer.Deserialize<T>(new BinaryData((byte[])r.GetValue(1)));
        }

        public override void Apply()
        {
            state.ETag = _etag;
            state.RecordExists = _etag is not null;
            state.State = _etag is not null ? _value! : Activator.CreateInstance<T>();
        }
    }

    private sealed class Write<T>(string kind, GrainId id, IGrainState<T> state, byte[] data) : Operation
    {
        private readonly string? _old = state.ETag;
        private readonly string _etag = NewTag();

        public override void Run(SqliteGrainStorage s)
        {
            var cmd = _old is null ? s._insert : s._update;
            Key(cmd, kind, id);
            Set(cmd, "$e", _etag);
            Set(cmd, "$s", data);
            if (_old is not null) Set(cmd, "$old", _old);
            if (cmd.ExecuteNonQuery() != 1) throw new InconsistentStateException("the stored state of " + id + " has changed", s.Stored(kind, id), _old);
        }

        public override void Apply()
        {
            state.ETag = _etag;
            state.RecordExists = true;
        }
    }

    private sealed class Clear<T>(string kind, GrainId id, IGrainState<T> state) : Operation
    {
        private readonly string? _old = state.ETag;

        public override void Run(SqliteGrainStorage s)
        {
            if (_old is null) return;
            Key(s._delete, kind, id);
            Set(s._delete, "$old", _old);
            if (s._delete.ExecuteNonQuery() != 1) throw new InconsistentStateException("the stored state of " + id + " has changed", s.Stored(kind, id), _old);
        }

        public override void Apply()
        {
            state.ETag = null;
            state.RecordExists = false;
            state.State = Activator.CreateInstance<T>();
        }
    }

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) =>
        Enqueue(new Read<T>(stateName, grainId, grainState));

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) =>
        Enqueue(new Write<T>(stateName, grainId, grainState, _serializer.Serialize(grainState.State).ToArray()));

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) =>
        Enqueue(new Clear<T>(stateName, grainId, grainState));

    /// <summary>Every stored state of one kind, for checks over all players (chips conserved).</summary>
    public List<(string Grain, T State)> ReadAll<T>(string stateName)
    {
        var list = new List<(string, T)>();
        lock (_gate)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT id, state FROM grains WHERE kind = $k";
            cmd.Parameters.AddWithValue("$k", stateName);
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (_serializer.Deserialize<T>(new BinaryData((byte[])r.GetValue(1))) is { } one) list.Add((r.GetString(0), one));
        }
        return list;
    }

    private string Stored(string stateName, GrainId grainId)
    {
        using var cmd = _db.CreateCommand();
        cmd.CommandText = "SELECT etag FROM grains WHERE kind = $k AND id = $i";
        cmd.Parameters.AddWithValue("$k", stateName);
        cmd.Parameters.AddWithValue("$i", grainId.ToString());
        return cmd.ExecuteScalar() as string ?? "";
    }

    private static string NewTag() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var c in new[] { _select, _insert, _update, _delete, _begin, _commit, _rollback }) c.Dispose();
            _db.Dispose();
        }
    }
}

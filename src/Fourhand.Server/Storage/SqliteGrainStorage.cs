using System.Globalization;
using Microsoft.Data.Sqlite;
using Orleans.Storage;

namespace Fourhand.Server.Storage;

/// <summary>
/// Grain state in one SQLite file: a row per grain, its state as JSON and an ETag that changes with every
/// write. A write whose ETag is not the stored one is refused, so that an activation that lost its grain to
/// another never overwrites the newer state.
/// </summary>
public sealed class SqliteGrainStorage : IGrainStorage, IDisposable
{
    private readonly SqliteConnection _db;
    private readonly IGrainStorageSerializer _serializer;
    private readonly Lock _gate = new();
    // Grains wait for the one connection without holding a silo thread: a write that waits on the file
    // (a checkpoint, a busy lock) would otherwise stop every grain scheduled behind it.
    private readonly SemaphoreSlim _turn = new(1, 1);

    private async Task<T> Run<T>(Func<T> work)
    {
        await _turn.WaitAsync().ConfigureAwait(false);
        try
        {
            return await Task.Run(work).ConfigureAwait(false);
        }
        finally
        {
            _turn.Release();
        }
    }

    public SqliteGrainStorage(string path, IGrainStorageSerializer serializer)
    {
        _serializer = serializer;
        // A busy file (another process holding the write lock) is waited for a second, then the write fails
        // and the grain that asked goes back to what is stored.
        var builder = new SqliteConnectionStringBuilder { DataSource = path, DefaultTimeout = 1 };
        if (path != ":memory:")
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            builder.Mode = SqliteOpenMode.ReadWriteCreate;
        }
        _db = new SqliteConnection(builder.ToString());
        _db.Open();
        using var cmd = _db.CreateCommand();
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

    public Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Run(() =>
    {
        lock (_gate)
        {
            using var cmd = Command("SELECT etag, state FROM grains WHERE kind = $k AND id = $i", stateName, grainId);
            using var r = cmd.ExecuteReader();
            if (r.Read())
            {
                grainState.ETag = r.GetString(0);
                grainState.State = _serializer.Deserialize<T>(new BinaryData((byte[])r.GetValue(1)));
                grainState.RecordExists = true;
            }
            else
            {
                grainState.ETag = null;
                grainState.State = Activator.CreateInstance<T>();
                grainState.RecordExists = false;
            }
        }
        return true;
    });

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var data = _serializer.Serialize(grainState.State).ToArray();
        return Run(() => Write(stateName, grainId, grainState, data));
    }

    private bool Write<T>(string stateName, GrainId grainId, IGrainState<T> grainState, byte[] data)
    {
        var etag = NewTag();
        lock (_gate)
        {
            using var cmd = grainState.ETag is null
                ? Command("INSERT INTO grains (kind, id, etag, state) VALUES ($k, $i, $e, $s) ON CONFLICT DO NOTHING", stateName, grainId)
                : Command("UPDATE grains SET etag = $e, state = $s WHERE kind = $k AND id = $i AND etag = $old", stateName, grainId);
            cmd.Parameters.AddWithValue("$e", etag);
            cmd.Parameters.AddWithValue("$s", data);
            if (grainState.ETag is { } old) cmd.Parameters.AddWithValue("$old", old);
            if (cmd.ExecuteNonQuery() != 1) throw new InconsistentStateException("the stored state of " + grainId + " has changed", Stored(stateName, grainId), grainState.ETag);
        }
        grainState.ETag = etag;
        grainState.RecordExists = true;
        return true;
    }

    public Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState) => Run(() =>
    {
        lock (_gate)
        {
            using var cmd = Command("DELETE FROM grains WHERE kind = $k AND id = $i AND etag = $old", stateName, grainId);
            cmd.Parameters.AddWithValue("$old", grainState.ETag ?? "");
            if (grainState.ETag is not null && cmd.ExecuteNonQuery() != 1)
                throw new InconsistentStateException("the stored state of " + grainId + " has changed", Stored(stateName, grainId), grainState.ETag);
        }
        grainState.ETag = null;
        grainState.RecordExists = false;
        grainState.State = Activator.CreateInstance<T>();
        return true;
    });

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
        using var cmd = Command("SELECT etag FROM grains WHERE kind = $k AND id = $i", stateName, grainId);
        return cmd.ExecuteScalar() as string ?? "";
    }

    private SqliteCommand Command(string sql, string stateName, GrainId grainId)
    {
        var cmd = _db.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$k", stateName);
        cmd.Parameters.AddWithValue("$i", grainId.ToString());
        return cmd;
    }

    private static string NewTag() => Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);

    public void Dispose()
    {
        lock (_gate) _db.Dispose();
        _turn.Dispose();
    }
}

using BenchmarkDotNet.Attributes;
using Fourhand.Server.Store;

namespace Fourhand.Benchmarks.Server;

/// <summary>
/// The top-players list asked of a database holding many players, as the world asks it for "getFirsts".
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*TopPlayers*'
/// </summary>
[MemoryDiagnoser]
public class TopPlayersBenchmark
{
    private string _folder = "";
    private PlayerStore _store = null!;

    [Params(52_000)]
    public int Players { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("fourhand-top-").FullName;
        var path = Path.Combine(_folder, "server.db");
        using (var fill = new PlayerStore(path))
        {
            var random = new Random(7);
            var at = DateTimeOffset.UnixEpoch;
            for (var i = 0; i < Players; i++)
            {
                var p = fill.FindOrCreate("dev:top" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), "Игрок", "");
                fill.Grant(p, random.Next(0, 100_000), "bench", at, null, null, null);
                if (i % 1000 == 999) fill.Flush();
            }
            fill.Flush();
        }
        // A fresh store, as a server started on that database has: nothing cached yet.
        _store = new PlayerStore(path);
    }

    [Benchmark]
    public int TopSix() => _store.Top(6).Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}

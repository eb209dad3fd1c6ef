using BenchmarkDotNet.Attributes;
using Fourhand.Server;
using Fourhand.Server.Grains;
using Fourhand.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;
using Orleans.Runtime;

namespace Fourhand.Benchmarks;

/// <summary>
/// What a table's step costs to store: straight into the SQLite file, and through the write-behind that the
/// grains use (a copy of the state kept until the store has it), while the store answers promptly. The state
/// is a table's as it stands mid-game.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*StoreWrite*'
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet calls Cleanup, its global cleanup, which disposes them")]
public class StoreWriteBenchmark
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-store-bench-").FullName;
    private SqliteGrainStorage _file = null!;
    private BehindStorage _behind = null!;
    private readonly GrainState<TableRecord> _direct = new(new TableRecord());
    private readonly GrainState<TableRecord> _throughBehind = new(new TableRecord());

    [GlobalSetup]
    public async Task Setup()
    {
        // A real table's state: four bots a little way into a game.
        string? saved = null;
        await using (var server = await EmbeddedServer.StartAsync(new ServerOptions { DatabasePath = ":memory:", ConsoleLog = false, BotMoveDelay = TimeSpan.Zero }))
        {
            var id = (await server.StartBotTables(1, Server.Rules.Variant.Long, 100))[0];
            await Task.Delay(TimeSpan.FromSeconds(1));
            saved = await server.GrainFactory.GetGrain<ITableGrain>(id).Inspect();
        }
        foreach (var s in new[] { _direct, _throughBehind })
        {
            s.State!.Table = saved;
            s.State.Bots = [1, 2, 3, 4];
            for (var i = 0; i < 4; i++) s.State.Members["0123456789abcdef0123456789abcde" + i] = i + 1;
        }
        _file = new SqliteGrainStorage(Path.Combine(_dir, "server.db"), SiloSetup.Json);
        _behind = new BehindStorage(_file, SiloSetup.Json, TimeProvider.System, NullLogger.Instance);
    }

    [Benchmark(Baseline = true)]
    public Task Straight() => _file.WriteStateAsync("table", GrainId.Create("table", "1"), _direct);

    [Benchmark]
    public Task WriteBehindPrompt() => _behind.WriteStateAsync("table", GrainId.Create("table", "2"), _throughBehind);

    [GlobalCleanup]
    public void Cleanup()
    {
        _behind.Dispose();
        _file.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Fourhand.EndToEnd.Tests;

namespace Fourhand.Benchmarks;

/// <summary>
/// A long run of the real client, headless, against the reference server and its bots: game after
/// game, leaving the table and creating a new one in between, the deck changing every table. The
/// figures that matter are in the added columns: games played, error reports the client sent, and
/// how far the process's memory grew after the first game (target 5 MB at most).
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*Soak*'
/// </summary>
[Config(typeof(SoakConfig))]
public class SoakBenchmark
{
    internal static readonly ConcurrentDictionary<int, SoakResult> Results = new();

    private WholeGameClient client = null!;
    private WholeGamePlayer player = null!;
    private long privateAfterFirst;
    private long managedAfterFirst;
    private long privateWarm;
    private string database = "";

    [Params(1000)]
    public int Games { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        // A database file, not one in memory, whose growth would be counted as the client's.
        database = Path.Combine(Path.GetTempPath(), "fourhand-soak-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".db");
        client = await WholeGameClient.StartAsync(name: "Марафон", device: "soak-device", database: database);
        player = new WholeGamePlayer(variant: 1, seat: 2, stake: 10, raise: false);
        await PlayOne();
        (privateAfterFirst, managedAfterFirst) = Memory();
    }

    [Benchmark]
    public async Task PlayGames()
    {
        var watch = Stopwatch.StartNew();
        // The process settles (code tiered up, a few more pool threads, GC regions grown) within about
        // two hundred games and stays flat from there, so growth is also measured from that point.
        var warm = Math.Clamp(Games / 4, 2, 200);
        for (var i = 1; i < Games; i++)
        {
            await PlayOne();
            if (i + 1 == warm) privateWarm = Memory().privateBytes;
        }
        var (privateNow, managedNow) = Memory();
        var result = new SoakResult(
            client.Count("gameCompletedG"),
            client.ErrorReports,
            (privateNow - privateAfterFirst) / 1048576.0,
            (managedNow - managedAfterFirst) / 1048576.0,
            warm,
            (privateNow - privateWarm) / 1048576.0,
            watch.Elapsed.TotalSeconds / Math.Max(1, Games - 1));
        Results[Games] = result;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// soak: {result.Games} games, {result.ErrorReports} error reports, {client.Requests} requests, {player.CardsPlayed} cards played, " +
            $"memory after the first game: process {result.ProcessGrowthMb:+0.00;-0.00} MB, managed heap {result.ManagedGrowthMb:+0.00;-0.00} MB; " +
            $"process after game {result.WarmGames}: {result.WarmGrowthMb:+0.00;-0.00} MB, " +
            $"{result.SecondsPerGame:F2} s per game"));
    }

    private async Task PlayOne()
    {
        var target = client.Count("gameCompletedG") + 1;
        await client.RunUntil(() => client.Count("gameCompletedG") >= target, player.Act);
        client.ClearEvents();
        player.LeaveTable();
        player.Variant = 3 - player.Variant;
    }

    private static (long privateBytes, long managed) Memory()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        using var self = Process.GetCurrentProcess();
        return (self.PrivateMemorySize64, GC.GetTotalMemory(forceFullCollection: true));
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        await client.DisposeAsync();
        foreach (var f in new[] { database, database + "-wal", database + "-shm", database + "-journal" })
            File.Delete(f);
    }
}

internal sealed record SoakResult(int Games, int ErrorReports, double ProcessGrowthMb, double ManagedGrowthMb, int WarmGames, double WarmGrowthMb, double SecondsPerGame);

internal sealed class SoakConfig : ManualConfig
{
    public SoakConfig()
    {
        // One long run in this process, so that the figures reach the columns.
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(0)
            .WithIterationCount(1).WithInvocationCount(1).WithUnrollFactor(1).WithToolchain(InProcessEmitToolchain.Instance));
        AddColumn(Column("games", r => r.Games.ToString(CultureInfo.InvariantCulture)),
            Column("error reports", r => r.ErrorReports.ToString(CultureInfo.InvariantCulture)),
            Column("process MB after game 1", r => r.ProcessGrowthMb.ToString("+0.00;-0.00", CultureInfo.InvariantCulture)),
            Column("heap MB after game 1", r => r.ManagedGrowthMb.ToString("+0.00;-0.00", CultureInfo.InvariantCulture)),
            Column("process MB after warm-up", r => r.WarmGrowthMb.ToString("+0.00;-0.00", CultureInfo.InvariantCulture)),
            Column("s/game", r => r.SecondsPerGame.ToString("F2", CultureInfo.InvariantCulture)));
    }

    private static MeasuredColumn Column(string name, Func<SoakResult, string> pick) =>
        new("Soak", name, "measured by the soak run itself",
            c => SoakBenchmark.Results.TryGetValue((int)c.Parameters["Games"], out var r) ? pick(r) : null);
}

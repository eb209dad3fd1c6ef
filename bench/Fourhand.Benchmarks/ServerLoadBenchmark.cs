/*
 * Starts an embedded game server and signs in simulated clients one by one, then lets them all
 * poll it on a fixed schedule while bot tables run. Setup must come first, because it fills the
 * session list that gives the poll loop its ids. The loops pool their round-trip times, which
 * become percentiles, a rate and an error count, stored under the client count. The config's
 * columns look the figures up there when the summary is made, so the benchmark has to run in the
 * same process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Fourhand.Server;
using Fourhand.Server.Rules;

namespace Fourhand.Benchmarks;

/// <summary>
/// Simulated clients that each poll the game server every half second over loopback, as the desktop client
/// does, while bot tables play beside them. The figures that matter are the poll latencies (p50, p99, max)
/// in the added columns; the benchmark's own time is just the length of the window.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- --filter '*ServerLoad*'
/// </summary>
[Config(typeof(ServerLoadConfig))]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet calls Cleanup, its global cleanup, which disposes them")]
public class ServerLoadBenchmark
{
    /// <summary>
    /// Static because the columns have no access to the benchmark instance. The key is the Clients
    /// value, so a second run with the same count replaces the first.
    /// </summary>
    internal static readonly ConcurrentDictionary<int, (double P50, double P99, double Max, double Rate, int Errors)> Results = new();

    /// <summary>
    /// Bounds when polls fall due, not when they finish. With a 500 ms interval each client gets 20
    /// polls, so 1000 clients offer 2000 requests a second.
    /// </summary>
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(500);

    private EmbeddedServer _server = null!;
    private HttpClient _http = null!;
    private List<(string Session, string Player)> _sessions = null!;

    [Params(1000, 2000, 4000, 6000)]
    public int Clients { get; set; }

    [GlobalSetup]
    public async Task Setup()
    {
        _server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = ":memory:",
            ConsoleLog = false,
            NewPlayersPerHour = 0,
            BotMoveDelay = TimeSpan.FromMilliseconds(300),
            RoundPause = TimeSpan.FromSeconds(1),
        });
        // Above 4096 requests in flight, the rest queue inside the handler, and that wait counts
        // towards their latency.
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4096, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) });
        _sessions = new List<(string, string)>(Clients);
        var profile = Uri.EscapeDataString("""{"response":[[{"uid":1,"first_name":"Гость","last_name":""}],[-1]]}""");
        for (var i = 0; i < Clients; i++)
        {
            // Each client signs in under its own p value. A failed status throws here, so the run
            // stops before anything is measured.
            var body = await _http.GetStringAsync(new Uri($"{_server.BaseUrl}/index.mobile.php?p=load{i}&api_result={profile}"));
            using var doc = JsonDocument.Parse(body);
            var lobby = doc.RootElement.EnumerateArray().First(e => e.GetProperty("event1").GetString() == "selectorEnteredP").GetProperty("data");
            _sessions.Add((lobby.GetProperty("sessionId").GetString()!, lobby.GetProperty("playerId").GetString()!));
        }
        // Tables of bots keep the engine and the lobby busy while the clients poll.
        await _server.StartBotTables(Math.Max(1, Clients / 100), Variant.Long, 100);
    }

    [Benchmark]
    public async Task PollAtTwoHertz()
    {
        var latencies = new ConcurrentBag<double>();
        var errors = 0;
        var start = Stopwatch.GetTimestamp();
        var tasks = _sessions.Select(async (s, i) =>
        {
            // Spreads the first polls evenly over one interval: of 4000 clients, number 1000
            // starts at 500 ms * 1000 / 4000 = 125 ms.
            var offset = TimeSpan.FromTicks(Interval.Ticks * i / _sessions.Count);
            var url = new Uri($"{_server.BaseUrl}/action.php?action=updateStatus&session={s.Session}&player={s.Player}&game=&r=1");
            // Due times advance by the interval whatever the answers take. A client that falls
            // behind sends its next polls without waiting, still one at a time.
            for (var next = offset; next < Window; next += Interval)
            {
                var wait = next - Stopwatch.GetElapsedTime(start);
                if (wait > TimeSpan.Zero) await Task.Delay(wait);
                // Taken after the wait, so a poll's lateness against its schedule is not part of
                // its latency.
                var t0 = Stopwatch.GetTimestamp();
                try
                {
                    using var r = await _http.GetAsync(url);
                    await r.Content.ReadAsByteArrayAsync();
                    if (!r.IsSuccessStatusCode) Interlocked.Increment(ref errors);
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref errors);
                }
                // Failed polls are timed too, so they count in the percentiles and the rate.
                latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }).ToList();
        await Task.WhenAll(tasks);
        var sorted = latencies.Order().ToArray();
        // Picks by rank without interpolating: for 20,000 samples, p99 is index 19,800. The Min
        // keeps q = 1 inside the array.
        double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        Results[Clients] = (At(0.50), At(0.99), sorted.LastOrDefault(), sorted.Length / elapsed, errors);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// server load: {Clients} clients, {sorted.Length / elapsed:F0} req/s, p50 {At(0.5):F2} ms, p99 {At(0.99):F2} ms, max {sorted.LastOrDefault():F2} ms, errors {errors}"));
    }

    [GlobalCleanup]
    public async Task Cleanup()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }
}

internal sealed class ServerLoadConfig : ManualConfig
{
    public ServerLoadConfig()
    {
        // One measured window per client count, in this process so that the columns can read the figures.
        AddJob(Job.Default.WithStrategy(RunStrategy.Monitoring).WithLaunchCount(1).WithWarmupCount(0).WithIterationCount(1)
            .WithToolchain(InProcessEmitToolchain.Instance));
        // All figures share one double format, so three errors print as 3.00.
        AddColumn(Column("p50 ms", r => r.P50), Column("p99 ms", r => r.P99), Column("max ms", r => r.Max),
                  Column("req/s", r => r.Rate), Column("errors", r => r.Errors));
    }

    /// <summary>
    /// The text "Clients" must match the benchmark's parameter property. A count with no stored
    /// result yields null.
    /// </summary>
    private static MeasuredColumn Column(string name, Func<(double P50, double P99, double Max, double Rate, int Errors), double> pick) =>
        new("ServerLoad", name, "poll latency / rate measured by the simulated clients",
            c => ServerLoadBenchmark.Results.TryGetValue((int)c.Parameters["Clients"], out var r)
                ? pick(r).ToString("F2", CultureInfo.InvariantCulture) : null);
}

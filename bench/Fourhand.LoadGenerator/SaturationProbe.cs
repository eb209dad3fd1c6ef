/*
 * Measures what one empty poll costs a server in CPU, against a floor set by a minimal Kestrel
 * process on the same machine. Run starts that process through Bare, waits until it answers, opens
 * one game session per client, then for each connection count calls Saturate on the bare endpoint
 * and on the server in turn. Saturate runs many Loop tasks over one shared HttpClient and divides
 * the CPU the process used by the requests answered. The sessions must exist before the first
 * poll, and the child process is killed however Run ends.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Fourhand.LoadGenerator;

/// <summary>
/// An empty poll at saturation against a bare Kestrel endpoint answering <c>[]</c>, side by side in one run:
/// CONNECTIONS clients each send their next request as soon as the last is answered (no half-second wait), first
/// to the bare endpoint (a process of its own: this program with --bare-kestrel), then to the server, and the CPU
/// of each server process per request is compared. Several counts (--saturate 64,2000) are measured in turn. A
/// server that serves /metrics also tells what it allocated per poll and how long its collector paused.
/// </summary>
internal static class SaturationProbe
{
    /// <summary>
    /// All sessions send this same profile; only the p parameter tells them apart.
    /// </summary>
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Опрос","last_name":""}],[-1]]}""";

    /// <summary>The bare endpoint, in the process this program starts of itself.</summary>
    public static async Task<int> Bare(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Without log providers no request pays for log output, which would raise the floor the
        // server is compared with.
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        var app = builder.Build();
        // Encoded once and shared by all requests, so the endpoint does no serialization.
        var empty = "[]"u8.ToArray();
        app.MapGet("/action.php", () => Microsoft.AspNetCore.Http.Results.Bytes(empty, "application/json; charset=utf-8"));
        await app.RunAsync();
        return 0;
    }

    /// <summary>
    /// The serverPid must be the process that answers at the server address, or the CPU of one is
    /// divided by the requests of another.
    /// </summary>
    public static async Task<int> Run(string server, int serverPid, string counts, int seconds)
    {
        var all = counts.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        var port = LocalCluster.FreePort();
        using var bare = LoadWorker.StartSelf(["--bare-kestrel", port.ToString(CultureInfo.InvariantCulture)], redirect: false);
        try
        {
            var bareUrl = "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture);
            // The pool admits as many connections as the largest count, so no client queues inside
            // the handler; the long idle timeout keeps them open while the other endpoint is
            // measured.
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = all.Max(), PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10) })
                { Timeout = TimeSpan.FromSeconds(30) };
            await WaitAnswers(http, bareUrl + "/action.php");
            // One session per client of the largest count: with 64,2000 there are 2000, and the
            // round of 64 polls the first 64 of them.
            var sessions = new string[all.Max()];
            await Parallel.ForEachAsync(Enumerable.Range(0, sessions.Length), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, ct) =>
            {
                var body = await http.GetStringAsync(new Uri(server + "/index.mobile.php?p=sat" + i.ToString(CultureInfo.InvariantCulture)
                    + "-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "&api_result=" + Uri.EscapeDataString(Profile)), ct);
                using var doc = System.Text.Json.JsonDocument.Parse(body);
                // First throws when the answer lacks this event, which ends the run rather than
                // polling without a session.
                var entry = doc.RootElement.EnumerateArray().First(e => e.GetProperty("event1").GetString() == "selectorEnteredP").GetProperty("data");
                sessions[i] = "/action.php?action=updateStatus&session=" + entry.GetProperty("sessionId").GetString() + "&player="
                              + entry.GetProperty("playerId").GetString() + "&game=&r=";
            });
            var inv = CultureInfo.InvariantCulture;
            foreach (var connections in all)
            {
                var bareResult = await Saturate(http, bare.Id, _ => bareUrl + "/action.php?action=updateStatus&r=", connections, seconds);
                var gc0 = await SiloMeters.Read(http, [server]);
                var pollResult = await Saturate(http, serverPid, i => server + sessions[i], connections, seconds);
                // The meters are running totals, so only the difference of two readings belongs to
                // this round. A server without metrics reads as zeros both times, and the text
                // below stays empty.
                var gc = await SiloMeters.Read(http, [server]) - gc0;
                var gcText = gc.Gen0 > 0
                    ? string.Create(inv, $"server allocated {gc.Allocated / Math.Max(1, pollResult.Requests):F0} B per poll, ")
                      + string.Create(inv, $"{gc.Gen0:F0} youngest-generation collections, {1000 * gc.PauseSeconds / pollResult.Seconds:F0} ms paused per s; ")
                    : "";
                Console.WriteLine(string.Create(inv, $"saturation: {connections} connections, {seconds} s each: bare Kestrel {bareResult.Rate:F0} req/s at {bareResult.Cpu:F1} µs CPU per request; ")
                    + string.Create(inv, $"empty poll {pollResult.Rate:F0} req/s at {pollResult.Cpu:F1} µs; ratio {pollResult.Cpu / bareResult.Cpu:F2}x; ")
                    + gcText + "load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0]);
            }
            return 0;
        }
        finally
        {
            // Disposing a Process only releases its handle; the child would go on serving until
            // killed.
            if (!bare.HasExited) bare.Kill(true);
        }
    }

    private static async Task<(double Rate, double Cpu, long Requests, double Seconds)> Saturate(HttpClient http, int pid, Func<int, string> url, int connections, int seconds)
    {
        // Two uncounted seconds first, so that opening connections and compiling hot code weigh
        // less on the figures.
        var stop = DateTime.UtcNow + TimeSpan.FromSeconds(2);
        await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Loop(http, url(i), () => DateTime.UtcNow < stop)));
        var cpu0 = LoadProbe.Cpu(pid);
        var t0 = Stopwatch.GetTimestamp();
        // The lambdas capture this variable, not its value; it may move only because the warm-up
        // loops have all ended.
        stop = DateTime.UtcNow + TimeSpan.FromSeconds(seconds);
        var counts = await Task.WhenAll(Enumerable.Range(0, connections).Select(i => Loop(http, url(i), () => DateTime.UtcNow < stop)));
        // Requests in flight at the deadline are still finished and counted, so the rate is taken
        // over the real time, slightly more than the seconds asked for.
        var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var cpu = LoadProbe.Cpu(pid) - cpu0;
        var n = counts.Sum();
        // Seconds of CPU become microseconds per request: 5 s over 200,000 requests is 25 µs. Max
        // avoids dividing by zero when nothing was answered.
        return (n / elapsed, cpu * 1e6 / Math.Max(1, n), n, elapsed);
    }

    private static async Task<long> Loop(HttpClient http, string url, Func<bool> going)
    {
        long n = 0;
        while (going())
        {
            // The address must end in "r=": the count makes it 0.5, 1.5 and so on, different for
            // each request of a loop.
            using var r = await http.GetAsync(new Uri(url + n.ToString(CultureInfo.InvariantCulture) + ".5"));
            await r.Content.ReadAsByteArrayAsync();
            n++;
        }
        return n;
    }

    private static async Task WaitAnswers(HttpClient http, string url)
    {
        // Refused connections and unsuccessful statuses are both retried, with at least 10 s of
        // waiting in all (200 times 50 ms) before giving up.
        for (var i = 0; i < 200; i++)
        {
            try
            {
                using var r = await http.GetAsync(new Uri(url));
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            await Task.Delay(50);
        }
        throw new TimeoutException("the bare Kestrel did not answer");
    }
}

using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

using Fourhand.Benchmarks.Probes;

namespace Fourhand.LoadGenerator;

/// <summary>
/// The load generator, in processes of its own (--processes, one per 2,000 clients by default: see LoadWorker):
/// lobby clients poll at 2 Hz as the desktop client does, while player clients each sit at a table with three
/// bots and play it (confirm, shuffle, cut, a legal card every turn), polling at the same rate. Clients are
/// spread over the given servers in turn, so the
/// same run measures one server, one silo or three silos behind their own ports. Reports the round trip
/// of every request (p50, p99, max) and, for the server processes it knows, the CPU time per request.
/// Run: dotnet run -c Release --project bench/Fourhand.LoadGenerator -- [--clients N] [--tables N]
///      [--seconds S] [--servers URL,URL,...] [--pids PID,PID,...] [--silos N [--nginx] [--kill S]] [--processes N] [--burst RATE]
///      [--timeline FILE]
/// Without --servers it starts one server process of its own with a fresh database file; with --silos a cluster
/// of its own (a Redis, N silos, and with --nginx the shipped nginx configuration in front). --burst measures
/// new players arriving at RATE a second instead (see BurstProbe). --compare runs several set-ups in turn and
/// tabulates them (see Compare).
/// </summary>
internal static class LoadProbe
{
    public static async Task<int> Run(string[] args) =>
        Text(args, "--compare") is { } setups ? await Compare(setups, args) : (await Single(args)).Code;

    /// <summary>
    /// Several set-ups one after another in one run, each as its own run would measure it, then a table of them
    /// with each one's CPU per request against the first's: SETUPS is a list of KIND:CLIENTS, KIND being
    /// "embedded", a number of silos, or a number of silos and "n" for nginx in front (e.g. 1:16000,3:40000,3n:40000).
    /// </summary>
    private static async Task<int> Compare(string setups, string[] args)
    {
        string[] own = ["--compare", "--clients", "--tables", "--silos"];
        var common = args.Where((a, i) => !own.Contains(a) && a != "--nginx" && (i == 0 || !own.Contains(args[i - 1]))).ToArray();
        var outcomes = new List<Outcome>();
        var code = 0;
        foreach (var setup in setups.Split(','))
        {
            var (kind, clients) = (setup.Split(':')[0], setup.Split(':')[1]);
            string[] where = kind == "embedded" ? [] : ["--silos", kind.TrimEnd('n'), .. kind.EndsWith('n') ? new[] { "--nginx" } : []];
            var (c, outcome) = await Single([.. common, "--clients", clients, .. where]);
            code = Math.Max(code, c);
            if (outcome is not null) outcomes.Add(outcome);
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine();
        Console.WriteLine("| set-up | clients + tables | req/s | p50 | p99 | max | errors | refusals | server CPU per request | against the first |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var o in outcomes)
            Console.WriteLine(string.Create(inv, $"| {o.Label} | {o.Clients:N0} + {o.Tables} | {o.Rate:F0} | {o.P50:F2} ms | {o.P99:F2} ms | {o.Max:F1} ms | {o.Errors} | {o.Refused} | {o.CpuPerRequest:F0} µs | {o.CpuPerRequest / outcomes[0].CpuPerRequest:F2}x |"));
        Console.WriteLine(string.Create(inv, $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        return code;
    }

    /// <summary>What one run of the mixed load measured.</summary>
    private sealed record Outcome(string Label, int Clients, int Tables, double Rate, double P50, double P99, double Max, int Errors, int Refused, double CpuPerRequest);

    private static async Task<(int Code, Outcome? Outcome)> Single(string[] args)
    {
        var clients = Option(args, "--clients", 8000);
        var tables = Option(args, "--tables", Math.Max(1, clients / 100));
        var seconds = Option(args, "--seconds", 30);
        var servers = Text(args, "--servers")?.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(u => u.TrimEnd('/')).ToArray();
        var pids = Text(args, "--pids")?.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray() ?? [];
        ServerProcess? own = null;
        LocalCluster? cluster = null;
        var folder = "";
        var label = servers is null ? "the embedded server (SQLite)" : servers.Length + " server(s)";
        if (Text(args, "--silos") is { } silos)
        {
            var n = int.Parse(silos, CultureInfo.InvariantCulture);
            cluster = LocalCluster.Start(n, args.Contains("--nginx"),
                ["--new-players", "0", "--idle-limit", "120", "--bot-join", "0", "--bot-move", "0", "--round-pause", "0", "--seed", "5"]);
            servers = cluster.Balancer is { } lb ? [lb] : [.. cluster.Silos];
            pids = [.. cluster.SiloPids];
            label = n + (n == 1 ? " cluster silo" : " silos") + (cluster.Balancer is null ? " direct" : " behind nginx");
        }
        else if (servers is null)
        {
            folder = Directory.CreateTempSubdirectory("fourhand-load-").FullName;
            own = ServerProcess.Start(["--db", Path.Combine(folder, "server.db"), "--new-players", "0", "--idle-limit", "120"]);
            servers = [own.BaseUrl];
            pids = [own.Pid];
        }
        try
        {
            if (Text(args, "--saturate") is { } saturate)
                return (await SaturationProbe.Run(servers[0], pids[0], saturate, seconds), null);
            if (Text(args, "--burst") is { } burst)
                return (await BurstProbe.Run(servers, cluster?.Silos.ToArray() ?? servers, pids, int.Parse(burst, CultureInfo.InvariantCulture), seconds, label), null);
            var outcome = await Mixed(servers, pids, cluster, clients, tables, seconds, Option(args, "--processes", (clients + tables + 1999) / 2000), label,
                Option(args, "--kill", 0), Text(args, "--timeline"));
            return (outcome.Errors + outcome.Refused == 0 ? 0 : 1, outcome);
        }
        finally
        {
            own?.Dispose();
            cluster?.Dispose();
            if (folder.Length > 0) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The mixed load over worker processes: warming up (see WarmUp), then the measured seconds.</summary>
    private static async Task<Outcome> Mixed(string[] servers, int[] pids, LocalCluster? cluster, int clients, int tables, int seconds, int processes, string label, int killEvery,
        string? timeline)
    {
        var total = clients + tables;
        var inv = CultureInfo.InvariantCulture;
        var workers = new List<Process>();
        var loopback = servers.All(s => new Uri(s).Host == "127.0.0.1");
        try
        {
            for (var w = 0; w < processes; w++)
            {
                int Share(int n) => n * (w + 1) / processes - n * w / processes;
                var first = clients * w / processes + tables * w / processes;
                string[] source = loopback && w < 250 ? ["--source", "127.0.0." + (2 + w).ToString(inv)] : [];
                workers.Add(LoadWorker.StartSelf(["--worker", "--servers", string.Join(',', servers), "--first", first.ToString(inv),
                    "--lobby", Share(clients).ToString(inv), "--tables", Share(tables).ToString(inv), "--total", total.ToString(inv), .. source], redirect: true,
                    // Idle pool threads wait at once instead of spinning and yielding first, as the server's do: a
                    // sixth of a worker's CPU went to that yielding (perf), on the cores the servers it measures need.
                    new Dictionary<string, string> { ["DOTNET_ThreadPool_UnfairSemaphoreSpinLimit"] = "0" }));
            }
            foreach (var w in workers)
                if (await w.StandardOutput.ReadLineAsync() != "ready") throw new InvalidOperationException("a load worker did not start its clients");
            Console.WriteLine(string.Create(inv, $"// {clients} lobby clients and {tables} tables on {servers.Length} server(s) from {processes} processes; warming up"));
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            var siloUrls = cluster?.Silos.ToArray() ?? servers;
            await WarmUp(http, siloUrls, total);
            var meters0 = await SiloMeters.Read(http, siloUrls);
            double ServerCpu() => cluster?.SiloCpu() ?? pids.Sum(Cpu);
            var cpu0 = ServerCpu();
            var balancer0 = cluster?.BalancerPids().Sum(Cpu) ?? 0;
            var t0 = Stopwatch.GetTimestamp();
            foreach (var w in workers) await w.StandardInput.WriteLineAsync("measure");
            await Measured(cluster, TimeSpan.FromSeconds(seconds), killEvery);
            foreach (var w in workers) await w.StandardInput.WriteLineAsync("stop");
            var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var cpu = ServerCpu() - cpu0;
            var balancer = (cluster?.BalancerPids().Sum(Cpu) ?? 0) - balancer0;
            var meters = await SiloMeters.Read(http, siloUrls) - meters0;

            var latencies = new List<double>();
            var sent = new List<long>();
            int errors = 0, moves = 0, refused = 0;
            double pauses = 0, worstPause = 0, generator = 0, shortest = elapsed;
            foreach (var w in workers)
            {
                var result = (await w.StandardOutput.ReadLineAsync() ?? "").Split(' ');
                if (result is not ["result", var e, var m, var f, var p, var c, var d]) throw new InvalidOperationException("a load worker gave no result");
                shortest = Math.Min(shortest, double.Parse(d, inv));
                errors += int.Parse(e, inv);
                moves += int.Parse(m, inv);
                refused += int.Parse(f, inv);
                var pause = double.Parse(p, inv);
                pauses += pause;
                worstPause = Math.Max(worstPause, pause);
                generator += double.Parse(c, inv);
                latencies.AddRange((await w.StandardOutput.ReadLineAsync() ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => double.Parse(l, inv)));
                sent.AddRange((await w.StandardOutput.ReadLineAsync() ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(l => long.Parse(l, inv)));
            }
            // Each worker counts from the line that starts its measuring to the one that ends it: one that got them
            // late counted less than the whole, and the rate below with it.
            if (shortest < elapsed - 1)
                Console.WriteLine(string.Create(inv, $"// a worker measured only {shortest:F1} s of the {elapsed:F1} s: the request rate below is too low"));
            var sorted = latencies.Order().ToArray();
            var requests = sorted.Length;
            var nginxText = cluster?.Balancer is null ? "" : string.Create(inv, $"nginx CPU {balancer * 1e6 / Math.Max(1, requests):F0} µs per request; ");
            Console.WriteLine(string.Create(inv, $"load: {clients} clients + {tables} tables, {label}, {seconds} s: {requests / elapsed:F0} req/s, ")
                + Summary(sorted, errors) + string.Create(inv, $", refusals {refused}, cards played {moves}; ")
                + SlowSlices.Text(latencies, sent, t0, timeline)
                // A silo killed takes its meters with it: their differences tell nothing then.
                + CpuText(pids.Length, cpu, elapsed, requests) + nginxText + (killEvery > 0 ? "" : meters.Text(siloUrls.Length, elapsed, requests))
                + string.Create(inv, $"generator {processes} processes, CPU {generator / elapsed:F2} cores, collector pauses {pauses / elapsed / processes:F0} ms/s each ({worstPause / elapsed:F0} in the worst); ")
                + string.Create(inv, $"load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            return new Outcome(label, clients, tables, requests / elapsed, At(sorted, 0.5), At(sorted, 0.99), sorted.LastOrDefault(), errors, refused, cpu * 1e6 / Math.Max(1, requests));
        }
        finally
        {
            foreach (var w in workers)
            {
                if (!w.HasExited) w.Kill(true);
                w.Dispose();
            }
        }
    }

    /// <summary>
    /// At least 10 s, and until each server's collector has once moved what survived its young collections on to
    /// the oldest generation (its first gen1 collection since the clients came), then 8 s more: the state of a whole
    /// crowd arriving at once is moved there in one pause of 100-300 ms, 15-20 s after it came, which a server up for
    /// a while has long done; and the clients that pause held back all poll again together, every half second, for
    /// some seconds after it. Servers without meters are waited for no further, and none longer than 10 s and a
    /// second per thousand clients (at most a minute): a few clients make no such collection at all.
    /// </summary>
    private static async Task WarmUp(HttpClient http, string[] servers, int clients)
    {
        var watch = Stopwatch.StartNew();
        var longest = TimeSpan.FromSeconds(Math.Min(60, 10 + clients / 1000.0));
        var before = await Task.WhenAll(servers.Select(s => SiloMeters.Read(http, [s])));
        await Task.Delay(TimeSpan.FromSeconds(10));
        while (watch.Elapsed < longest)
        {
            var now = await Task.WhenAll(servers.Select(s => SiloMeters.Read(http, [s])));
            if (now.Zip(before).All(p => p.First.Gen1 > p.Second.Gen1 || p.First.Gen0 == 0)) break;
            await Task.Delay(TimeSpan.FromSeconds(1));
        }
        await Task.Delay(TimeSpan.FromSeconds(8));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// warmed up for {watch.Elapsed.TotalSeconds:F0} s"));
    }

    /// <summary>
    /// The measured time; with <paramref name="killEvery"/> seconds and a cluster of its own, a silo is killed and
    /// started again that often within it, each in turn, as a failover drill under load.
    /// </summary>
    private static async Task Measured(LocalCluster? cluster, TimeSpan length, int killEvery)
    {
        var watch = Stopwatch.StartNew();
        for (var k = 0; cluster is not null && killEvery > 0 && TimeSpan.FromSeconds(killEvery * (k + 1)) < length; k++)
        {
            var due = TimeSpan.FromSeconds(killEvery * (k + 1));
            if (due > watch.Elapsed) await Task.Delay(due - watch.Elapsed);
            var silo = k % cluster.Silos.Count;
            var down = Stopwatch.StartNew();
            await Task.Run(() => cluster.KillAndRestart(silo));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// silo {silo} killed {watch.Elapsed.TotalSeconds - down.Elapsed.TotalSeconds:F1} s into the measurement, ready again {down.Elapsed.TotalSeconds:F1} s later"));
        }
        if (length > watch.Elapsed) await Task.Delay(length - watch.Elapsed);
    }

    /// <summary>p50, p99, max and errors of sorted round trips in milliseconds.</summary>
    internal static string Summary(double[] sorted, int errors) => string.Create(CultureInfo.InvariantCulture,
        $"p50 {At(sorted, 0.5):F2} ms, p99 {At(sorted, 0.99):F2} ms, max {sorted.LastOrDefault():F1} ms, errors {errors}");

    private static double At(double[] sorted, double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    internal static string CpuText(int processes, double cpu, double elapsed, int requests) =>
        processes > 0
            ? string.Create(CultureInfo.InvariantCulture, $"server CPU {cpu:F1} s ({cpu / elapsed:F2} cores), {cpu * 1e6 / Math.Max(1, requests):F0} µs per request; ")
            : "server CPU not measured (no --pids); ";

    /// <summary>CPU seconds a process has used (user and system), from /proc.</summary>
    internal static double Cpu(int pid)
    {
        string stat;
        try
        {
            stat = File.ReadAllText("/proc/" + pid.ToString(CultureInfo.InvariantCulture) + "/stat");
        }
        catch (Exception e) when (e is DirectoryNotFoundException or FileNotFoundException)
        {
            // A silo killed during the run (a failover drill) has no figures left: it counts nothing, and the
            // run goes on to print what the others did.
            return 0;
        }
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields; the split starts at the 3rd.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>
    /// A missing option gives the fallback, while a value that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback) =>
        Text(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    /// <summary>
    /// Returns the argument after the name. A name that comes last, with nothing after it, is
    /// treated as absent.
    /// </summary>
    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

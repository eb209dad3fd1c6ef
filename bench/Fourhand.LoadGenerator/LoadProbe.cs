using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

using Fourhand.Benchmarks.Probes;

namespace Fourhand.LoadGenerator;

/// <summary>
/// The load generator, in a process of its own: lobby clients poll at 2 Hz as the desktop client does,
/// while player clients each sit at a table with three bots and play it (confirm, shuffle, cut, a legal
/// card every turn), polling at the same rate. Clients are spread over the given servers in turn, so the
/// same run measures one server, one silo or three silos behind their own ports. Reports the round trip
/// of every request (p50, p99, max) and, for the server processes it knows, the CPU time per request.
/// Run: dotnet run -c Release --project bench/Fourhand.LoadGenerator -- [--clients N] [--tables N]
///      [--seconds S] [--servers URL,URL,...] [--pids PID,PID,...] [--silos N [--nginx]] [--burst RATE]
/// Without --servers it starts one server process of its own with a fresh database file; with --silos a cluster
/// of its own (a Redis, N silos, and with --nginx the shipped nginx configuration in front). --burst measures
/// new players arriving at RATE a second instead (see BurstProbe).
/// </summary>
internal static class LoadProbe
{
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Нагрузка","last_name":""}],[-1]]}""";
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(500);

    public static async Task<int> Run(string[] args)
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
                return await SaturationProbe.Run(servers[0], pids[0], int.Parse(saturate, CultureInfo.InvariantCulture), seconds);
            if (Text(args, "--burst") is { } burst)
                return await BurstProbe.Run(servers, pids, int.Parse(burst, CultureInfo.InvariantCulture), seconds, label);
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = clients + tables,
                PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
            }) { Timeout = TimeSpan.FromSeconds(30) };
            var all = new List<Client>(clients + tables);
            for (var i = 0; i < clients + tables; i++) all.Add(new Client(http, servers[i % servers.Length], "load" + i.ToString(CultureInfo.InvariantCulture), i < tables));
            await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (c, _) => await c.Open());
            foreach (var c in all.Where(c => c.Plays)) await c.SitDown();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"// {clients} lobby clients and {tables} tables on {servers.Length} server(s); warming up"));

            var stop = new CancellationTokenSource();
            var measuring = 0;
            var start = Stopwatch.GetTimestamp();
            var loops = all.Select((c, i) => c.Loop(start, TimeSpan.FromTicks(Interval.Ticks * i / all.Count), () => Volatile.Read(ref measuring) == 1, stop.Token)).ToList();
            await Task.Delay(TimeSpan.FromSeconds(10));
            var siloUrls = cluster?.Silos.ToArray() ?? servers;
            var crossed0 = await Crossed(http, siloUrls);
            var cpu0 = pids.Sum(Cpu);
            var balancer0 = cluster?.BalancerPids().Sum(Cpu) ?? 0;
            var self0 = Process.GetCurrentProcess().TotalProcessorTime;
            var t0 = Stopwatch.GetTimestamp();
            Volatile.Write(ref measuring, 1);
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            Volatile.Write(ref measuring, 0);
            var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            var cpu = pids.Sum(Cpu) - cpu0;
            var balancer = (cluster?.BalancerPids().Sum(Cpu) ?? 0) - balancer0;
            var crossed1 = await Crossed(http, siloUrls);
            var (crossed, counted) = (crossed1.Crossed - crossed0.Crossed, crossed1.All - crossed0.All);
            var self = (Process.GetCurrentProcess().TotalProcessorTime - self0).TotalSeconds;
            await stop.CancelAsync();
            await Task.WhenAll(loops);

            var latencies = all.SelectMany(c => c.Latencies).Order().ToArray();
            var requests = latencies.Length;
            var errors = all.Sum(c => c.Errors);
            var moves = all.Sum(c => c.Moves);
            var inv = CultureInfo.InvariantCulture;
            var crossText = counted > 0 ? string.Create(inv, $"{100.0 * crossed / counted:F1}% of session requests crossed a silo; ") : "";
            var nginxText = cluster?.Balancer is null ? "" : string.Create(inv, $"nginx CPU {balancer * 1e6 / Math.Max(1, requests):F0} µs per request; ");
            Console.WriteLine(string.Create(inv, $"load: {clients} clients + {tables} tables, {label}, {seconds} s: {requests / elapsed:F0} req/s, ")
                + Summary(latencies, errors) + string.Create(inv, $", cards sent {moves}; ")
                + CpuText(pids.Length, cpu, elapsed, requests) + nginxText + crossText
                + string.Create(inv, $"generator CPU {self / elapsed:F2} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            own?.Dispose();
            cluster?.Dispose();
            if (folder.Length > 0) Directory.Delete(folder, recursive: true);
        }
    }

    private static readonly System.Text.RegularExpressions.Regex SessionRequests =
        new("""^fourhand_session_requests_total\{[^}]*crossed="(?<crossed>true|false)"[^}]*\} (?<n>\d+)""", System.Text.RegularExpressions.RegexOptions.Multiline);

    /// <summary>The session requests the silos counted so far: those whose session lived on another silo, and all.</summary>
    private static async Task<(long Crossed, long All)> Crossed(HttpClient http, IEnumerable<string> silos)
    {
        long crossed = 0, all = 0;
        foreach (var silo in silos)
        {
            try
            {
                foreach (System.Text.RegularExpressions.Match m in SessionRequests.Matches(await http.GetStringAsync(new Uri(silo + "/metrics"))))
                {
                    var n = long.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
                    all += n;
                    if (m.Groups["crossed"].Value == "true") crossed += n;
                }
            }
            catch (HttpRequestException)
            {
                // A server without metrics (the embedded one in another program) tells nothing of it.
            }
        }
        return (crossed, all);
    }

    /// <summary>p50, p99, max and errors of sorted round trips in milliseconds.</summary>
    internal static string Summary(double[] sorted, int errors)
    {
        double At(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        return string.Create(CultureInfo.InvariantCulture,
            $"p50 {At(0.5):F2} ms, p99 {At(0.99):F2} ms, max {sorted.LastOrDefault():F1} ms, errors {errors}");
    }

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

    private static int Option(string[] args, string name, int fallback) =>
        Text(args, name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private static string? Text(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>One simulated client: a session, and for a player his table, his hand and the answer he owes.</summary>
    private sealed class Client(HttpClient http, string server, string device, bool plays)
    {
        private readonly Dictionary<int, int> _hand = new();
        private readonly Queue<string> _owed = new();
        private string _session = "";
        private string _player = "";
        private string _game = "";
        private int _r;

        public bool Plays => plays;
        public List<double> Latencies { get; } = new();
        public int Errors { get; private set; }
        public int Moves { get; private set; }

        public async Task Open()
        {
            var events = await Get($"/index.mobile.php?p={device}&api_result={Uri.EscapeDataString(Profile)}", record: false);
            Read(events);
        }

        public async Task SitDown()
        {
            Read(await Act("action=createGame&variant=1&stake=10&isPrivate=0&password=", record: false));
            Read(await Act("action=enterGame&password=", record: false));
            Read(await Act("action=seizeSpot&spot=1", record: false));
        }

        public async Task Loop(long start, TimeSpan offset, Func<bool> measuring, CancellationToken stop)
        {
            for (var next = offset; !stop.IsCancellationRequested; next += Interval)
            {
                var wait = next - Stopwatch.GetElapsedTime(start);
                if (wait > TimeSpan.Zero)
                {
                    try
                    {
                        await Task.Delay(wait, stop);
                    }
                    catch (OperationCanceledException)
                    {
                        return;
                    }
                }
                var action = _owed.Count > 0 ? _owed.Dequeue() : "action=updateStatus";
                Read(await Act(action, measuring()));
            }
        }

        private Task<List<(string Name, JsonElement Data)>> Act(string action, bool record) =>
            Get($"/action.php?{action}&session={_session}&player={_player}&game={_game}&r={_r++}.5", record);

        private async Task<List<(string Name, JsonElement Data)>> Get(string pathAndQuery, bool record)
        {
            var t0 = Stopwatch.GetTimestamp();
            byte[] body;
            try
            {
                using var response = await http.GetAsync(new Uri(server + pathAndQuery));
                body = await response.Content.ReadAsByteArrayAsync();
                if (!response.IsSuccessStatusCode) body = [];
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                body = [];
            }
            if (record)
            {
                Latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                if (body.Length == 0) Errors++;
            }
            if (body.Length == 0) return [];
            // Lobby clients need not read their answers; players do, to know what to answer.
            if (!plays && _session.Length > 0) return [];
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.EnumerateArray()
                .Select(e => (e.GetProperty("event1").GetString() ?? "", e.TryGetProperty("data", out var d) ? d.Clone() : default))
                .ToList();
        }

        private void Read(List<(string Name, JsonElement Data)> events)
        {
            int? playable = null;
            foreach (var (name, data) in events)
            {
                switch (name)
                {
                    case "selectorEnteredP":
                        _session = Str(data, "sessionId");
                        _player = Str(data, "playerId");
                        break;
                    case "gameCreatedP":
                        _game = Int(data, "game").ToString(CultureInfo.InvariantCulture);
                        break;
                    case "confirmSpotAbilityP": _owed.Enqueue("action=confirmSpot"); break;
                    case "shuffleCardsAbilityP": _owed.Enqueue("action=giveShift&shuffle=1"); break;
                    case "shiftDeckAbilityP": _owed.Enqueue("action=shiftDeck&shift=1"); break;
                    case "cardGivenP": _hand[Int(data, "number")] = Int(data, "card"); break;
                    case "putCardAbilityP": playable ??= Int(data, "number"); break;
                }
            }
            if (playable is { } place && _hand.Remove(place, out var card))
            {
                _owed.Enqueue("action=putCard&card=" + card.ToString(CultureInfo.InvariantCulture));
                Moves++;
            }
        }

        private static string Str(JsonElement e, string member) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

        private static int Int(JsonElement e, string member) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
    }
}

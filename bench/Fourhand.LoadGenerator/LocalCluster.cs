/*
 * Start hands over to Run, which spawns Redis, then the silos, then nginx if asked, and goes past
 * each stage only once it answers. Every process goes through Spawn into one list, which Dispose
 * walks backwards. Silos, SiloPids and _silos share one index per silo, and KillAndRestart
 * replaces that slot's process and pid while its address stays. CPU use is read from /proc, so the
 * figures need Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Fourhand.Server.Tests.Balancer;

namespace Fourhand.LoadGenerator;

/// <summary>
/// A cluster on this machine for a measurement: a Redis of its own, N silo processes and, when asked, nginx in
/// front of them with the repository's configuration. Everything on free loopback ports, gone when disposed.
/// </summary>
internal sealed class LocalCluster : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-load-cluster-").FullName;
    /// <summary>
    /// In order of starting, killed silos included: Dispose relies on that order.
    /// </summary>
    private readonly List<Process> _processes = new();
    private readonly List<Process> _silos = new();
    private string[] _siloArgs = [];
    private bool _routed;
    /// <summary>
    /// CPU seconds of silos already killed, whose /proc entries are gone. If a silo had used 12 s
    /// when killed and its replacement has used 3 s, SiloCpu counts 15 s for that slot.
    /// </summary>
    private double _killedCpu;

    public List<string> Silos { get; } = new();
    public List<int> SiloPids { get; } = new();
    public string? Balancer { get; private set; }
    public int? BalancerPid { get; private set; }

    public static LocalCluster Start(int silos, bool nginx, IReadOnlyList<string> siloOptions)
    {
        var c = new LocalCluster();
        try
        {
            c.Run(silos, nginx, siloOptions);
            return c;
        }
        catch
        {
            // The folder exists and some processes may already run when Run throws, and the caller
            // has no object to dispose.
            c.Dispose();
            throw;
        }
    }

    internal static int FreePort()
    {
        // Port 0 lets the system choose. The listener closes on return, so that the child process
        // can bind the port.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Both outputs are pipes that the caller must keep reading: a child blocks once a pipe is
    /// full.
    /// </summary>
    private Process Spawn(string program, IEnumerable<string> args, bool input = false)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = input };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("no " + program);
        _processes.Add(p);
        return p;
    }

    private void Run(int silos, bool nginx, IReadOnlyList<string> siloOptions)
    {
        var redisPort = FreePort();
        var redis = Spawn("redis-server", ["--port", N(redisPort), "--bind", "127.0.0.1", "--dir", _dir, "--save", "",
            "--appendonly", "yes", "--appendfsync", "always"]);
        _ = redis.StandardOutput.ReadToEndAsync();
        _ = redis.StandardError.ReadToEndAsync();
        WaitListening(redisPort, "redis-server");
        // Set before the first SpawnSilo and kept, so a restarted silo joins the same Redis under
        // the same cluster id.
        _siloArgs = ["--cluster", "redis://127.0.0.1:" + N(redisPort), "--cluster-id", "load-" + Guid.NewGuid().ToString("N")[..8],
            "--trusted-proxy", "127.0.0.1", .. siloOptions];
        // Behind nginx each silo opens its sessions with the route nginx knows it by; direct, with none.
        _routed = nginx;
        // The list fixes the ports: a lazy sequence would pick new ones at each enumeration, and
        // silos, addresses and nginx would disagree.
        var ports = Enumerable.Range(0, silos).Select(_ => FreePort()).ToList();
        // ToList starts all silos before the first wait, so they come up side by side.
        var started = ports.Select((port, i) => SpawnSilo(i, port)).ToList();
        for (var i = 0; i < silos; i++)
        {
            WaitReady("http://127.0.0.1:" + N(ports[i]));
            Silos.Add("http://127.0.0.1:" + N(ports[i]));
            SiloPids.Add(started[i].Id);
            _silos.Add(started[i]);
        }
        if (nginx) StartNginx(ports);
    }

    private Process SpawnSilo(int i, int http)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Fourhand.Server.dll");
        string[] route = _routed ? ["--route", NginxConfig.Route(i)] : [];
        // Only the HTTP port is the caller's; the silo port is a new one at each start, a restart
        // included. Standard input is a pipe held by this process, so it closes when this process
        // ends.
        var p = Spawn("dotnet", [dll, "--until-input-closes", "--urls", "http://127.0.0.1:" + N(http), "--silo-port", N(FreePort()), .. route, .. _siloArgs], input: true);
        // Its log, kept in the cluster's folder while the run lasts, for a look at a run that goes wrong.
        Keep(p.StandardOutput.BaseStream, "silo-" + N(http) + ".log");
        Keep(p.StandardError.BaseStream, "silo-" + N(http) + ".err");
        return p;
    }

    /// <summary>
    /// Copies in the background, which also keeps the pipe drained; the file is closed whether the
    /// copy ends or fails. A restarted silo has the same port and so the same name, and starts its
    /// log over.
    /// </summary>
    private void Keep(Stream output, string name)
    {
        var file = File.Create(Path.Combine(_dir, name));
        _ = output.CopyToAsync(file).ContinueWith(_ => file.Dispose(), TaskScheduler.Default);
    }

    /// <summary>
    /// Silo <paramref name="i"/> killed as a crash would (SIGKILL), then started again on its address, the one nginx
    /// knows; returns once it is ready.
    /// </summary>
    public void KillAndRestart(int i)
    {
        // Read before the kill, since Cpu gives 0 once the process has left /proc.
        _killedCpu += LoadProbe.Cpu(_silos[i].Id);
        _silos[i].Kill();
        // The new silo binds the same port, which the old one holds until it exits.
        _silos[i].WaitForExit(10_000);
        var port = new Uri(Silos[i]).Port;
        _silos[i] = SpawnSilo(i, port);
        SiloPids[i] = _silos[i].Id;
        WaitReady(Silos[i]);
    }

    private void StartNginx(List<int> silos)
    {
        var port = FreePort();
        var shipped = File.ReadAllText(Path.Combine(Repository(), "deploy", "nginx", "fourhand.conf"));
        var site = Path.Combine(_dir, "fourhand.conf");
        File.WriteAllText(site, NginxConfig.Site(shipped, silos, port, " reuseport backlog=65535"));
        File.WriteAllText(Path.Combine(_dir, "nginx.conf"), NginxConfig.MainFile(_dir, site, workers: 4, connections: 50000));
        var program = NginxConfig.Program ?? "nginx";
        var p = Spawn(program, ["-p", _dir, "-e", Path.Combine(_dir, "error.log"), "-c", Path.Combine(_dir, "nginx.conf")]);
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        WaitListening(port, "nginx");
        // Set only once nginx accepts connections; while it is null, LoadProbe sends the load to
        // the silos directly.
        Balancer = "http://127.0.0.1:" + N(port);
        BalancerPid = p.Id;
    }

    /// <summary>CPU seconds the silos used, those killed until they were.</summary>
    public double SiloCpu() => SiloPids.Sum(LoadProbe.Cpu) + _killedCpu;

    /// <summary>The nginx processes: the master and its workers, whose CPU counts as the balancer's.</summary>
    public IEnumerable<int> BalancerPids() =>
        BalancerPid is not { } master ? [] :
        new[] { master }.Concat(Directory.EnumerateDirectories("/proc").Select(d => Path.GetFileName(d))
            .Where(n => n.All(char.IsAsciiDigit))
            .Select(n => int.Parse(n, CultureInfo.InvariantCulture))
            .Where(pid => ParentOf(pid) == master));

    /// <summary>
    /// The program name stands in parentheses and may hold spaces, so the split starts after the
    /// last one: "812 (nginx) S 800" leaves "S" and "800", the parent.
    /// </summary>
    private static int ParentOf(int pid)
    {
        try
        {
            var stat = File.ReadAllText("/proc/" + N(pid) + "/stat");
            return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
        }
        catch (IOException)
        {
            // The process ended between the listing and the read; -1 matches no master.
            return -1;
        }
    }

    private static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fourhand.slnx"))) return d.FullName;
        throw new InvalidOperationException("run from the source tree: deploy/nginx/fourhand.conf is read from it");
    }

    /// <summary>
    /// Shows only that the port accepts a connection; a refused one is tried again after 50 ms.
    /// </summary>
    private static void WaitListening(int port, string what)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            try
            {
                using var tcp = new TcpClient();
                tcp.Connect(IPAddress.Loopback, port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException(what + " did not listen within 30 s");
    }

    /// <summary>
    /// A refused connection, an error status and a request over 5 s all mean "not yet". The limit
    /// is checked between attempts, so the last one can run past 60 s. Blocks its thread
    /// throughout.
    /// </summary>
    private static void WaitReady(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using var r = http.GetAsync(new Uri(url + "/health/ready")).GetAwaiter().GetResult();
                if (r.IsSuccessStatusCode) return;
            }
            catch (HttpRequestException)
            {
            }
            catch (TaskCanceledException)
            {
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException(url + " was not ready within 60 s");
    }

    public void Dispose()
    {
        // Last started, first ended: Redis goes after the silos that use it.
        foreach (var p in Enumerable.Reverse(_processes))
        {
            try
            {
                if (!p.HasExited) p.Kill(true);
                p.WaitForExit(10_000);
            }
            catch (InvalidOperationException)
            {
            }
            p.Dispose();
        }
        // Comes after the processes, which keep their files in this folder; a failed delete is
        // ignored.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

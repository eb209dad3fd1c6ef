using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Fourhand.Server.Tests.Cluster;
using Fourhand.Server.Tests.Restarts;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// Debian's nginx on a free loopback port with the repository's own configuration, only its silo addresses and
/// its port made the test's; everything else it needs (pid, logs, temporary files) in a folder of its own.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-nginx-").FullName;
    private Process? _process;

    private NginxServer(int port) => Port = port;

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    private static string? Program => NginxConfig.Program;

    /// <summary>Why no nginx can be started here, or null when one can.</summary>
    public static string? Missing => Program is null ? "nginx is not installed (the Debian package nginx)" : null;

    /// <summary>The configuration shipped in the repository (copied beside the tests).</summary>
    public static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fourhand.conf"));

    public static async Task<NginxServer> StartAsync(IReadOnlyList<int> silos)
    {
        var n = new NginxServer(ServerProcess.FreePort());
        await n.RunAsync(silos);
        return n;
    }

    private async Task RunAsync(IReadOnlyList<int> silos)
    {
        var site = Path.Combine(_dir, "fourhand.conf");
        File.WriteAllText(site, NginxConfig.Site(Shipped, silos, Port));
        File.WriteAllText(Path.Combine(_dir, "nginx.conf"), NginxConfig.MainFile(_dir, site, workers: 2, connections: 4096));
        _process = TiedProcess.Start(Program!, ["-p", _dir, "-e", Path.Combine(_dir, "error.log"), "-c", Path.Combine(_dir, "nginx.conf")]);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (await Listens()) return;
            if (_process.HasExited) break;
            await Task.Delay(50);
        }
        var said = File.Exists(Path.Combine(_dir, "error.log")) ? File.ReadAllText(Path.Combine(_dir, "error.log")) : "";
        Dispose();
        throw new InvalidOperationException("nginx did not listen on port " + Port + ":\n" + said);
    }

    private async Task<bool> Listens()
    {
        try
        {
            using var tcp = new TcpClient();
            await tcp.ConnectAsync("127.0.0.1", Port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>What nginx said in its error log: the silos it passed over and why.</summary>
    public string ErrorLog => File.Exists(Path.Combine(_dir, "error.log")) ? File.ReadAllText(Path.Combine(_dir, "error.log")) : "";

    public void Dispose()
    {
        if (_process is not null)
        {
            if (!_process.HasExited) _process.Kill(true);
            _process.WaitForExit(10_000);
            _process.Dispose();
            _process = null;
        }
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A test that needs Redis and nginx of its own; skipped, with the reason, where either cannot start.</summary>
public sealed class BalancerFactAttribute : FactAttribute
{
    public BalancerFactAttribute()
    {
        if ((RedisServer.Missing ?? NginxServer.Missing) is { } why) Skip = why;
    }
}

/// <summary>A test that needs nginx of its own; skipped, with the reason, where it cannot start.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Missing is { } why) Skip = why;
    }
}

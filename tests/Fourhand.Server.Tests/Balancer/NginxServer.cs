using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Fourhand.Server.Tests.Cluster;
using Fourhand.Server.Tests.Restarts;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// Debian's nginx on a free loopback port with the repository's own configuration, only its silo addresses and
/// its port made the test's; everything else it needs (pid, logs, temporary files) in a folder of its own.
/// </summary>
public sealed partial class NginxServer : IDisposable
{
    private static readonly string[] Places = ["/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx"];
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-nginx-").FullName;
    private Process? _process;

    private NginxServer(int port) => Port = port;

    public int Port { get; }

    public string Url => "http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    private static string? Program { get; } = Places.FirstOrDefault(File.Exists);

    /// <summary>Why no nginx can be started here, or null when one can.</summary>
    public static string? Missing => Program is null ? "nginx is not installed (the Debian package nginx)" : null;

    /// <summary>The configuration shipped in the repository (copied beside the tests).</summary>
    public static string Shipped => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fourhand.conf"));

    [GeneratedRegex(@"server 127\.0\.0\.1:\d+")]
    private static partial Regex Upstream();

    public static async Task<NginxServer> StartAsync(IReadOnlyList<int> silos)
    {
        var n = new NginxServer(ServerProcess.FreePort());
        await n.RunAsync(silos);
        return n;
    }

    private async Task RunAsync(IReadOnlyList<int> silos)
    {
        var site = Shipped;
        var i = 0;
        site = Upstream().Replace(site, _ => "server 127.0.0.1:" + silos[i++ % silos.Count].ToString(CultureInfo.InvariantCulture));
        Assert.Equal(silos.Count, i);
        site = site.Replace("listen 80;", "listen 127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + ";", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_dir, "fourhand.conf"), site);
        // As root the workers would drop to a user who cannot write this folder.
        var user = Environment.UserName == "root" ? "user root;\n" : "";
        File.WriteAllText(Path.Combine(_dir, "nginx.conf"), user + $$"""
            daemon off;
            worker_processes 2;
            pid {{_dir}}/nginx.pid;
            error_log {{_dir}}/error.log warn;
            events { worker_connections 4096; }
            http {
                access_log off;
                client_body_temp_path {{_dir}}/body;
                proxy_temp_path {{_dir}}/proxy;
                fastcgi_temp_path {{_dir}}/fastcgi;
                uwsgi_temp_path {{_dir}}/uwsgi;
                scgi_temp_path {{_dir}}/scgi;
                include {{_dir}}/fourhand.conf;
            }
            """);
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

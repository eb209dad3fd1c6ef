using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Fourhand.Server.Tests.Restarts;

namespace Fourhand.Server.Tests.Cluster;

/// <summary>
/// A redis-server of the test's own on a free loopback port and a temporary folder, with its append-only
/// file written on every change, so that what it acknowledged survives it being killed.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private const string Program = "redis-server";
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-redis-").FullName;
    private Process? _process;

    private RedisServer(int port) => Port = port;

    public int Port { get; }

    /// <summary>host:port, as the server's --cluster option takes it after redis://.</summary>
    public string Address => "127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Why no Redis can be started here, or null when one can.</summary>
    public static string? Missing { get; } = FindMissing();

    private static string? FindMissing()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(Program, "--version") { RedirectStandardOutput = true, UseShellExecute = false });
            if (p is null) return "redis-server could not be started";
            p.StandardOutput.ReadToEnd();
            return p.WaitForExit(10_000) && p.ExitCode == 0 ? null : "redis-server --version failed";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return "redis-server is not installed (the Debian package redis-server)";
        }
    }

    public static async Task<RedisServer> StartAsync()
    {
        var r = new RedisServer(ServerProcess.FreePort());
        await r.RunAsync();
        return r;
    }

    private async Task RunAsync()
    {
        _process = TiedProcess.Start(Program, ["--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", _dir,
            "--appendonly", "yes", "--appendfsync", "always", "--save", "", "--protected-mode", "yes"]);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (await PingAsync()) return;
            if (_process.HasExited) break;
            await Task.Delay(50);
        }
        Kill();
        throw new InvalidOperationException("redis-server did not answer on port " + Port);
    }

    private async Task<bool> PingAsync()
    {
        try
        {
            using var tcp = new TcpClient();
            await tcp.ConnectAsync("127.0.0.1", Port);
            var stream = tcp.GetStream();
            await stream.WriteAsync(Encoding.ASCII.GetBytes("PING\r\n"));
            var buffer = new byte[16];
            var n = await stream.ReadAsync(buffer);
            return Encoding.ASCII.GetString(buffer, 0, n).StartsWith("+PONG", StringComparison.Ordinal);
        }
        catch (SocketException)
        {
            return false;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>SIGKILL, then a new redis-server on the same port and folder: only the append-only file carries state over.</summary>
    public async Task CrashAndRestartAsync()
    {
        Kill();
        await RunAsync();
    }

    private void Kill()
    {
        if (_process is null) return;
        if (!_process.HasExited) _process.Kill(true);
        _process.WaitForExit(10_000);
        _process.Dispose();
        _process = null;
    }

    public void Dispose()
    {
        Kill();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

/// <summary>A test that needs a redis-server of its own; skipped, with the reason, where none can start.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Missing is { } why) Skip = why;
    }
}

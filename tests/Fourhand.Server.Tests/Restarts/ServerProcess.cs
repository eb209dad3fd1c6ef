using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Fourhand.Server.Tests.Restarts;

/// <summary>The stand-alone server in a process of its own, so that a test can kill it as a crash would.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _lines;

    private ServerProcess(Process process, string baseUrl, System.Collections.Concurrent.ConcurrentQueue<string> lines)
    {
        _process = process;
        BaseUrl = baseUrl;
        _lines = lines;
    }

    public string BaseUrl { get; }

    /// <summary>Whether the server has written a line holding this text (its log goes to the console).</summary>
    public bool Printed(string text) => _lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>What the server has written so far, one line each.</summary>
    public IReadOnlyList<string> Lines => [.. _lines];

    public static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>
    /// A port found free can be taken by another process before the server binds it; before any client knows
    /// the server's address, such a start is tried again, <paramref name="newPorts"/> choosing others.
    /// </summary>
    public static async Task StartOnFreePorts(Func<Task> start, Action newPorts)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await start();
                return;
            }
            catch (InvalidOperationException e) when (attempt < 3 && e.Message.Contains("address already in use", StringComparison.OrdinalIgnoreCase))
            {
                newPorts();
            }
        }
    }

    /// <summary>Starts the server with these options and waits (with a bound) until it listens.</summary>
    public static async Task<ServerProcess> StartAsync(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            // Our end of its input stays open while we live: a test host killed mid-test takes the server with it.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fourhand.Server.dll"));
        psi.ArgumentList.Add("--until-input-closes");
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("no server process");
        var errors = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        try
        {
            while (await p.StandardOutput.ReadLineAsync(cts.Token) is { } line)
            {
                lines.Enqueue(line);
                const string ready = "Fourhand server at ";
                if (!line.StartsWith(ready, StringComparison.Ordinal)) continue;
                var url = line[ready.Length..].Split(' ')[0];
                _ = DrainAsync(p.StandardOutput, lines);
                return new ServerProcess(p, url, lines);
            }
        }
        catch (OperationCanceledException)
        {
        }
        p.Kill(true);
        var said = string.Join('\n', lines.TakeLast(20)) + '\n' + await errors.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        p.Dispose();
        throw new InvalidOperationException("the server did not start:\n" + said[^Math.Min(said.Length, 4000)..]);
    }

    private static async Task DrainAsync(StreamReader r, System.Collections.Concurrent.ConcurrentQueue<string> lines)
    {
        while (await r.ReadLineAsync() is { } line) lines.Enqueue(line);
    }

    public int Pid => _process.Id;

    /// <summary>SIGTERM, as a service manager stops a server: it drains and exits by itself.</summary>
    public void Terminate()
    {
        if (_process.HasExited) return;
        using var kill = Process.Start("kill", ["-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit(10_000);
    }

    /// <summary>SIGSTOP: the server stops in its tracks, as a hung machine would, its connections open and unanswered.</summary>
    public void Freeze()
    {
        if (_process.HasExited) return;
        using var stop = Process.Start("kill", ["-STOP", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        stop.WaitForExit(10_000);
    }

    /// <summary>Waits (with a bound) for the process to end by itself; its exit code, or null if it had not.</summary>
    public async Task<int?> ExitedWithin(TimeSpan bound)
    {
        using var cts = new CancellationTokenSource(bound);
        try
        {
            await _process.WaitForExitAsync(cts.Token);
            return _process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    /// <summary>SIGKILL: nothing of the server runs after it, no shutdown code, no last write.</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

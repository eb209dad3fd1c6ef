using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fourhand.LoadGenerator;

/// <summary>
/// A share of the mixed load in a process of its own (this program started again with --worker), so that no
/// generator's collector pause or thread pool holds thousands of clients at once and is counted as the server's.
/// Clients are numbered across all workers: client G talks to server G mod the servers and starts G/TOTAL of the
/// interval into it, so the workers together spread evenly over the servers and over time. Its standard streams
/// are the protocol: it writes "ready" once its clients poll, measures from a "measure" line to a "stop" line, then
/// writes "result ERRORS CARDS REFUSALS GC-PAUSE-MS CPU-S MEASURED-S" (errors counting the requests still unanswered after 5 s), a line of its round trips in milliseconds and a line of
/// when each was sent (Stopwatch timestamps), and ends.
/// </summary>
internal static class LoadWorker
{
    public static async Task<int> Run(string[] args)
    {
        string Arg(string name) => args[Array.IndexOf(args, name) + 1];
        int Number(string name) => int.Parse(Arg(name), CultureInfo.InvariantCulture);
        var servers = Arg("--servers").Split(',');
        var (first, lobby, tables, total) = (Number("--first"), Number("--lobby"), Number("--tables"), Number("--total"));
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = lobby + tables,
            PooledConnectionIdleTimeout = TimeSpan.FromMinutes(10),
        };
        // One address and port takes at most as many connections from one address as there are ephemeral ports
        // (about 28,000 here): each worker talks to a loopback server from a loopback address of its own, so
        // that 40,000 clients can reach one nginx.
        if (Array.IndexOf(args, "--source") >= 0)
        {
            var source = IPAddress.Parse(Arg("--source"));
            handler.ConnectCallback = async (context, cancel) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(source, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var all = Enumerable.Range(first, lobby + tables)
            .Select(g => new LoadClient(http, servers[g % servers.Length], "load" + g.ToString(CultureInfo.InvariantCulture), g - first < tables))
            .ToList();
        await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (c, _) => await c.Open());
        foreach (var c in all.Where(c => c.Plays)) await c.SitDown();

        var measuring = 0;
        using var stop = new CancellationTokenSource();
        var start = Stopwatch.GetTimestamp();
        var loops = all.Select((c, i) => c.Loop(start, LoadClient.Interval * (first + i) / total, () => Volatile.Read(ref measuring) == 1, stop.Token)).ToList();
        Console.WriteLine("ready");
        if (await Console.In.ReadLineAsync() != "measure") return 2;
        var pause0 = GC.GetTotalPauseDuration();
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var measured = Stopwatch.StartNew();
        Volatile.Write(ref measuring, 1);
        if (await Console.In.ReadLineAsync() != "stop") return 2;
        Volatile.Write(ref measuring, 0);
        // A server that stopped answering leaves its clients waiting on requests sent before, which no round trip
        // counts: those waiting longer than a client shows a server error after are errors too.
        var unanswered = all.Count(c => c.WaitingLonger(TimeSpan.FromSeconds(5)));
        var pause = GC.GetTotalPauseDuration() - pause0;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu0;
        await stop.CancelAsync();
        await Task.WhenAll(loops);

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"result {all.Sum(c => c.Errors) + unanswered} {all.Sum(c => c.Moves)} {all.Sum(c => c.Refused)} {pause.TotalMilliseconds:F1} {cpu.TotalSeconds:F2} {measured.Elapsed.TotalSeconds:F2}"));
        var line = new StringBuilder();
        foreach (var l in all.SelectMany(c => c.Latencies)) line.Append(l.ToString("F3", inv)).Append(' ');
        Console.WriteLine(line.ToString());
        line.Clear();
        foreach (var t in all.SelectMany(c => c.Sent)) line.Append(t.ToString(inv)).Append(' ');
        Console.WriteLine(line.ToString());
        return 0;
    }

    /// <summary>
    /// This program again, as a process of its own with <paramref name="args"/> and <paramref name="environment"/> added
    /// to ours, its standard streams ours to read and write.
    /// </summary>
    public static Process StartSelf(IEnumerable<string> args, bool redirect, IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false, RedirectStandardInput = redirect, RedirectStandardOutput = redirect };
        // Started as "dotnet Fourhand.LoadGenerator.dll" the process is the host, which needs the program named.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(typeof(LoadWorker).Assembly.Location);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException("the load generator could not start itself");
    }
}

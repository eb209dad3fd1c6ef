using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// The headless program as it runs (its own process, its log, its recording kept in memory for a bug
/// report, the inspector's list of requests) against a loopback server that answers 120 polls in a row
/// with the largest answer the client reads (20,000 chat-sized events, 7.9 MB), in one framing of the
/// body per run: a declared length, chunks, or up to the close. The figures are the client's resident
/// memory in the lobby before, its peak over the run, and a few seconds after the last large answer.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe huge-answers [repeated [length|chunked|close]]
/// </summary>
internal static class RepeatedHugeAnswerProbe
{
    public const int Answers = 120;

    private static readonly string[] Framings = ["length", "chunked", "close"];

    public static int RunAll(string? only = null)
    {
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Answers} answers of 7.9 MB in a row, the headless program (load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}):"));
        Console.WriteLine();
        Console.WriteLine("| framing | answers | lobby RSS MB | peak RSS MB | RSS 5 s after the last MB | after - lobby MB (anonymous; files mapped) | polls a second during | error reports |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var framing in Framings.Where(f => only == null || f == only)) Run(framing);
        return 0;
    }

    private static byte[] Framed(string framing, byte[] body)
    {
        switch (framing)
        {
            case "length":
                return RawHttpServer.Answer(200, body);
            case "chunked":
                var chunked = new MemoryStream();
                chunked.Write("HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n"u8);
                for (var at = 0; at < body.Length; at += 64 * 1024)
                {
                    var n = Math.Min(64 * 1024, body.Length - at);
                    chunked.Write(Encoding.ASCII.GetBytes(n.ToString("x", CultureInfo.InvariantCulture) + "\r\n"));
                    chunked.Write(body, at, n);
                    chunked.Write("\r\n"u8);
                }
                chunked.Write("0\r\n\r\n"u8);
                return chunked.ToArray();
            default:
                return [.. "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8, .. body];
        }
    }

    private static void Run(string framing)
    {
        var huge = Framed(framing, Encoding.UTF8.GetBytes(HugeAnswerProbe.Answer("quiet-max-events")));
        var first = RawHttpServer.Answer(200, "[{\"event1\":\"selectorEnteredP\",\"data\":{\"sessionId\":\"s1\",\"playerId\":\"p1\",\"gameId\":\"\",\"player\":{\"first_name\":\"Оля\"}}}]");
        var empty = RawHttpServer.Answer(200, "[]");
        // The phase: lobby polls until the lobby is measured, then the large answers, then the lobby again.
        var polls = 0;
        var served = 0;
        var hugeFrom = int.MaxValue;
        var errors = 0;
        using var server = new RawHttpServer(line =>
        {
            if (line.Contains("index.mobile.php", StringComparison.Ordinal)) return first;
            if (line.Contains("action=logError", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref errors);
                return empty;
            }
            var n = Interlocked.Increment(ref polls);
            if (n < Volatile.Read(ref hugeFrom) || Volatile.Read(ref served) >= Answers) return empty;
            Interlocked.Increment(ref served);
            return huge;
        });
        var folder = Directory.CreateTempSubdirectory("fourhand-repeated-").FullName;
        var program = Path.Combine(AppContext.BaseDirectory, "Fourhand.Desktop");
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--headless", "--config-dir", folder, "--server", server.Base, "--name", "Оля" }) info.ArgumentList.Add(a);
        using var client = Process.Start(info) ?? throw new InvalidOperationException("the client did not start");
        // The headless program writes its log on its standard output, large answers and all.
        _ = client.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        _ = client.StandardError.BaseStream.CopyToAsync(Stream.Null);
        try
        {
            Until(() => Volatile.Read(ref polls) >= 12, 60);
            var lobby = Median(client.Id, 10);
            var (lobbyAnon, lobbyFile) = (ProcessMemory.Mb("RssAnon", client.Id), ProcessMemory.Mb("RssFile", client.Id));
            var start = Stopwatch.StartNew();
            var pollsAtStart = Volatile.Read(ref polls);
            Volatile.Write(ref hugeFrom, pollsAtStart + 1);
            var peak = 0.0;
            Until(() =>
            {
                peak = Math.Max(peak, ProcessMemory.Mb("VmRSS", client.Id));
                return Volatile.Read(ref served) >= Answers && Volatile.Read(ref polls) > pollsAtStart + Answers;
            }, 600);
            var rate = (Volatile.Read(ref polls) - pollsAtStart) / start.Elapsed.TotalSeconds;
            Thread.Sleep(5000);
            var after = Median(client.Id, 5);
            var (anon, file) = (ProcessMemory.Mb("RssAnon", client.Id) - lobbyAnon, ProcessMemory.Mb("RssFile", client.Id) - lobbyFile);
            peak = Math.Max(peak, ProcessMemory.Mb("VmHWM", client.Id));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {framing} | {Volatile.Read(ref served)} | {lobby:F1} | {peak:F1} | {after:F1} | {after - lobby:+0.0;-0.0} ({anon:+0.0;-0.0}; {file:+0.0;-0.0}) | {rate:F2} | {Volatile.Read(ref errors)} |"));
        }
        finally
        {
            client.Kill(true);
            client.WaitForExit(10_000);
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Polls the condition every 50 ms, for at most so many seconds.</summary>
    private static void Until(Func<bool> done, int seconds)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the client did not get there within " + seconds.ToString(CultureInfo.InvariantCulture) + " s");
            Thread.Sleep(50);
        }
    }

    /// <summary>The median of so many samples of the resident memory, 100 ms apart.</summary>
    private static double Median(int pid, int samples)
    {
        var all = new List<double>();
        for (var i = 0; i < samples; i++)
        {
            all.Add(ProcessMemory.Mb("VmRSS", pid));
            Thread.Sleep(100);
        }
        all.Sort();
        return all[all.Count / 2];
    }
}

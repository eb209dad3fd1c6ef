using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Fourhand.LoadGenerator;

/// <summary>
/// A burst of new players: RATE a second for the given seconds, each a device never seen, sending the first
/// request and then <c>createGame</c> on a connection of its own, as a crowd arriving at once would. Reports
/// both requests' round trips (p50, p99, max), the answers over 1 s, the errors (no answer, an HTTP error, a
/// refusal, no table made) and the server CPU per request.
/// </summary>
internal static class BurstProbe
{
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Новичок","last_name":""}],[-1]]}""";

    public static async Task<int> Run(string[] servers, string[] silos, int[] pids, int rate, int seconds, string label)
    {
        var total = rate * seconds;
        var latencies = new ConcurrentBag<double>();
        _bytes = 0;
        var errors = new ConcurrentQueue<string>();
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = int.MaxValue, PooledConnectionLifetime = TimeSpan.Zero })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        var run = Guid.NewGuid().ToString("N")[..8];
        var lobby0 = await SiloMeters.LobbyCalls(http, silos);
        var cpu0 = pids.Sum(LoadProbe.Cpu);
        var self0 = Process.GetCurrentProcess().TotalProcessorTime;
        var start = Stopwatch.GetTimestamp();
        var players = new List<Task>(total);
        for (var k = 0; k < total; k++)
        {
            var due = TimeSpan.FromTicks(TimeSpan.TicksPerSecond * k / rate);
            var wait = due - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.FromMilliseconds(1)) await Task.Delay(wait);
            var server = servers[k % servers.Length];
            var device = "burst-" + run + "-" + k.ToString(CultureInfo.InvariantCulture);
            players.Add(Task.Run(() => Player(http, server, device, latencies, errors)));
        }
        await Task.WhenAll(players);
        var elapsed = Stopwatch.GetElapsedTime(start).TotalSeconds;
        var cpu = pids.Sum(LoadProbe.Cpu) - cpu0;
        var self = (Process.GetCurrentProcess().TotalProcessorTime - self0).TotalSeconds;
        var lobby = await SiloMeters.LobbyCalls(http, silos);
        var sorted = latencies.Order().ToArray();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"burst: {label}, {rate} new players/s for {seconds} s ({total}, first request + createGame each): ")
            + LoadProbe.Summary(sorted, errors.Count) + string.Create(inv, $", over 1 s {sorted.Count(l => l > 1000)}; ")
            + LoadProbe.CpuText(pids.Length, cpu, elapsed, sorted.Length)
            + string.Create(inv, $"{Interlocked.Read(ref _bytes) / (double)total / 1024:F1} KB of answers per new player; ")
            + string.Create(inv, $"generator CPU {self / elapsed:F2} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}"));
        if (lobby.Count > 0)
            Console.WriteLine("  lobby grain calls per new player: " + string.Join(", ", lobby.OrderByDescending(c => c.Value - lobby0.GetValueOrDefault(c.Key))
                .Select(c => string.Create(inv, $"{c.Key} {(c.Value - lobby0.GetValueOrDefault(c.Key)) / total:F3}"))));
        foreach (var e in errors.Take(5)) Console.WriteLine("  error: " + e);
        return errors.IsEmpty ? 0 : 1;
    }

    private static long _bytes;

    private static readonly byte[] Refused = "\"event1\":\"applicationMistakenP\""u8.ToArray();
    private static readonly byte[] Created = "\"event1\":\"gameCreatedP\""u8.ToArray();

    private static async Task Player(HttpClient http, string server, string device, ConcurrentBag<double> latencies, ConcurrentQueue<string> errors)
    {
        var first = await Get(http, server + "/index.mobile.php?p=" + device + "&api_result=" + Uri.EscapeDataString(Profile), latencies, errors);
        if (first is null) return;
        if (Text(first.Head, "sessionId") is not { } session || Text(first.Head, "playerId") is not { } player)
        {
            errors.Enqueue(device + ": no lobby entry");
            return;
        }
        var created = await Get(http, server + "/action.php?action=createGame&variant=1&stake=10&isPrivate=0&password=&session=" + session
                                      + "&player=" + player + "&game=&r=1.5", latencies, errors);
        if (created is not null && !created.Found[1]) errors.Enqueue(device + ": no table made");
    }

    /// <summary>A text member of the answer's head, found by its name.</summary>
    private static string? Text(byte[] body, string name)
    {
        var key = System.Text.Encoding.UTF8.GetBytes("\"" + name + "\":\"");
        var at = body.AsSpan().IndexOf(key);
        if (at < 0) return null;
        var rest = body.AsSpan(at + key.Length);
        var end = rest.IndexOf((byte)'"');
        return end < 0 ? null : System.Text.Encoding.UTF8.GetString(rest[..end]);
    }

    private const int Kept = 8 * 1024;

    /// <summary>An answer's first few kilobytes (its header events) and which of the markers it holds anywhere.</summary>
    private sealed record Seen(byte[] Head, bool[] Found);

    /// <summary>
    /// Reads an answer through, looking for the markers as it goes and keeping only its head: a lobby entry carries
    /// every open table, megabytes in a burst, and a generator that kept and parsed them all would measure its own
    /// collector rather than the server.
    /// </summary>
    private static async Task<Seen?> Get(HttpClient http, string url, ConcurrentBag<double> latencies, ConcurrentQueue<string> errors)
    {
        var t0 = Stopwatch.GetTimestamp();
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var response = await http.GetAsync(new Uri(url), HttpCompletionOption.ResponseHeadersRead);
            await using var stream = await response.Content.ReadAsStreamAsync();
            var head = new byte[Kept];
            var headLength = 0;
            var scan = new Scan(Refused, Created);
            int n;
            while ((n = await stream.ReadAsync(buffer)) > 0)
            {
                var toHead = Math.Min(n, Kept - headLength);
                buffer.AsSpan(0, toHead).CopyTo(head.AsSpan(headLength));
                headLength += toHead;
                Interlocked.Add(ref _bytes, n);
                scan.Feed(buffer.AsSpan(0, n));
            }
            latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (!response.IsSuccessStatusCode)
            {
                errors.Enqueue("HTTP " + (int)response.StatusCode);
                return null;
            }
            if (scan.Found[0])
            {
                errors.Enqueue(Text(head, "error") ?? "a refusal");
                return null;
            }
            return new Seen(head[..headLength], scan.Found);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            errors.Enqueue(e.GetType().Name + ": " + e.Message);
            return null;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Finds markers in a stream read a piece at a time, also where one spans two pieces.</summary>
    private sealed class Scan(params byte[][] markers)
    {
        private const int Carry = 64;
        private readonly byte[] _carry = new byte[2 * Carry];
        private int _carried;

        public bool[] Found { get; } = new bool[markers.Length];

        public void Feed(ReadOnlySpan<byte> piece)
        {
            var joint = _carry.AsSpan();
            var take = Math.Min(Carry, piece.Length);
            piece[..take].CopyTo(joint[_carried..]);
            for (var i = 0; i < markers.Length; i++)
                if (!Found[i]) Found[i] = piece.IndexOf(markers[i]) >= 0 || joint[..(_carried + take)].IndexOf(markers[i]) >= 0;
            var keep = Math.Min(Carry, _carried + piece.Length);
            if (piece.Length >= keep) piece[^keep..].CopyTo(_carry);
            else
            {
                joint[(_carried + take - keep)..(_carried + take)].CopyTo(_carry);
            }
            _carried = keep;
        }
    }
}

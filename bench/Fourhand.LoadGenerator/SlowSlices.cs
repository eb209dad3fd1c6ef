using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Fourhand.LoadGenerator;

/// <summary>
/// When the slow round trips were sent, in slices of a tenth of a second: a server that pauses (its collector, a
/// burst of timers) makes slow answers bunch into a few slices, while a server short of CPU or a generator behind
/// its clock spreads them. --timeline FILE writes every slice, with its wall-clock time, to set beside a trace.
/// </summary>
internal static class SlowSlices
{
    private const double SliceMs = 100;

    public static string Text(IReadOnlyList<double> latencies, IReadOnlyList<long> sent, long t0, string? file)
    {
        var inv = CultureInfo.InvariantCulture;
        var slices = new SortedDictionary<long, (int Requests, int Slow, double Max)>();
        for (var i = 0; i < latencies.Count; i++)
        {
            var at = (long)Math.Floor(Stopwatch.GetElapsedTime(t0, sent[i]).TotalMilliseconds / SliceMs);
            var s = slices.GetValueOrDefault(at);
            slices[at] = (s.Requests + 1, s.Slow + (latencies[i] > SiloMeters.SlowMs ? 1 : 0), Math.Max(s.Max, latencies[i]));
        }
        if (file is not null)
        {
            var start = DateTimeOffset.UtcNow - Stopwatch.GetElapsedTime(t0);
            var csv = new StringBuilder("utc,seconds,requests,slow,max_ms\n");
            foreach (var (at, s) in slices)
                csv.Append(string.Create(inv, $"{start.AddMilliseconds(at * SliceMs):HH:mm:ss.f},{at * SliceMs / 1000:F1},{s.Requests},{s.Slow},{s.Max:F1}\n"));
            File.WriteAllText(file, csv.ToString());
        }
        var slow = slices.Values.Sum(s => s.Slow);
        if (slow == 0) return string.Create(inv, $"no round trip over {SiloMeters.SlowMs:F0} ms; ");
        var worst = slices.Values.Select(s => s.Slow).OrderDescending().Take(Math.Max(1, slices.Count / 100)).Sum();
        return string.Create(inv,
            $"{100.0 * slow / latencies.Count:F2}% of round trips over {SiloMeters.SlowMs:F0} ms, {100.0 * worst / slow:F0}% of them sent in the worst 1% of {SliceMs:F0}-ms slices; ");
    }
}

using System.Globalization;
using System.Text.RegularExpressions;

namespace Fourhand.LoadGenerator;

/// <summary>
/// What the servers' own meters (their /metrics) counted so far, summed over the servers: the session requests,
/// those of them whose session lived on another silo than the front's, and the collector's work.
/// </summary>
internal readonly record struct SiloMeters(double Crossed, double Sessions, double PauseSeconds, double Gen0, double Gen1, double Gen2, double Allocated,
    double Requests, double WithinSlow)
{
    /// <summary>The bound of a slow answer, which the target for the 99th percentile names; one of the histogram's buckets.</summary>
    public const double SlowMs = 20;

    private static readonly Regex Line = new(
        """^(?<name>fourhand_session_requests_total|dotnet_gc_pause_time_seconds_total|dotnet_gc_collections_total|dotnet_gc_heap_total_allocated_bytes_total|fourhand_request_duration_seconds_count|fourhand_request_duration_seconds_bucket)(\{(?<labels>[^}]*)\})? (?<n>\S+)""",
        RegexOptions.Multiline);

    public static async Task<SiloMeters> Read(HttpClient http, IEnumerable<string> servers)
    {
        var sum = default(SiloMeters);
        foreach (var server in servers)
        {
            string text;
            try
            {
                text = await http.GetStringAsync(new Uri(server + "/metrics"));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // A server without metrics (the desktop program's) or a silo killed mid-run tells nothing.
                continue;
            }
            foreach (Match m in Line.Matches(text))
            {
                var n = double.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
                var labels = m.Groups["labels"].Value;
                sum = m.Groups["name"].Value switch
                {
                    "fourhand_session_requests_total" => sum with
                    {
                        Sessions = sum.Sessions + n,
                        Crossed = sum.Crossed + (labels.Contains("crossed=\"true\"", StringComparison.Ordinal) ? n : 0),
                    },
                    "dotnet_gc_pause_time_seconds_total" => sum with { PauseSeconds = sum.PauseSeconds + n },
                    "dotnet_gc_heap_total_allocated_bytes_total" => sum with { Allocated = sum.Allocated + n },
                    "fourhand_request_duration_seconds_count" => sum with { Requests = sum.Requests + n },
                    "fourhand_request_duration_seconds_bucket" when labels.Contains("le=\"0.02\"", StringComparison.Ordinal) => sum with { WithinSlow = sum.WithinSlow + n },
                    "fourhand_request_duration_seconds_bucket" => sum,
                    _ when labels.Contains("\"gen0\"", StringComparison.Ordinal) => sum with { Gen0 = sum.Gen0 + n },
                    _ when labels.Contains("\"gen1\"", StringComparison.Ordinal) => sum with { Gen1 = sum.Gen1 + n },
                    _ when labels.Contains("\"gen2\"", StringComparison.Ordinal) => sum with { Gen2 = sum.Gen2 + n },
                    _ => sum,
                };
            }
        }
        return sum;
    }

    private static readonly Regex LobbyLine = new("""^fourhand_lobby_calls_total\{[^}]*method="(?<method>[^"]*)"[^}]*\} (?<n>\S+)""", RegexOptions.Multiline);

    /// <summary>The calls the one lobby grain took so far, by method, from whichever server hosts it.</summary>
    public static async Task<Dictionary<string, double>> LobbyCalls(HttpClient http, IEnumerable<string> servers)
    {
        var calls = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var server in servers)
        {
            try
            {
                foreach (Match m in LobbyLine.Matches(await http.GetStringAsync(new Uri(server + "/metrics"))))
                    calls[m.Groups["method"].Value] = calls.GetValueOrDefault(m.Groups["method"].Value) + double.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
        }
        return calls;
    }

    public static SiloMeters operator -(SiloMeters a, SiloMeters b) =>
        new(a.Crossed - b.Crossed, a.Sessions - b.Sessions, a.PauseSeconds - b.PauseSeconds, a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.Allocated - b.Allocated,
            a.Requests - b.Requests, a.WithinSlow - b.WithinSlow);

    /// <summary>How the servers' collectors did over <paramref name="elapsed"/> seconds and <paramref name="requests"/> requests, and the crossings.</summary>
    public string Text(int servers, double elapsed, int requests)
    {
        var inv = CultureInfo.InvariantCulture;
        var cross = Sessions > 0 ? string.Create(inv, $"{100.0 * Crossed / Sessions:F1}% of session requests crossed a silo; ") : "";
        // The servers' own clock runs from a request read to its answer written: a round trip slow where this is
        // not waited outside it (in a queue of the kernel, a server that did not read, or the generator).
        if (Requests > 0) cross += string.Create(inv, $"{100.0 * (Requests - WithinSlow) / Requests:F2}% of requests over {SlowMs:F0} ms by the servers' own clock; ");
        return Gen0 + Gen1 + Gen2 == 0 ? cross : cross + string.Create(inv,
            $"server collector: {Allocated / Math.Max(1, requests) / 1024:F1} KB allocated per request, collections {Gen0:F0}/{Gen1:F0}/{Gen2:F0} (gen0/1/2), pauses {PauseSeconds * 1000 / elapsed / servers:F0} ms/s per server; ");
    }
}

/*
 * Runs the server as a separate process on a loopback port with its database in a temporary
 * directory, and checks it over HTTP and by signal. Start launches the process, Status probes the
 * health addresses, and a WireClient on the same base address plays the part of a game client. One
 * test compares the request counts in the metrics text with the requests it has just sent; the
 * other follows the process from SIGTERM to its exit. Both share the HTTP client and the
 * directory, which Dispose releases after the test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Fourhand.Server.Tests.Restarts;

namespace Fourhand.Server.Tests.Operations;

/// <summary>The stand-alone server as an operator sees it: its health, its metrics and its stop on SIGTERM.</summary>
public sealed partial class OperatorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fourhand-ops-").FullName;
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// xUnit builds a new instance for a test, so the directory and client belong to one test. The
    /// server is a using local of the test method and is already disposed when this runs; a file
    /// still held makes the delete throw IOException, which is swallowed so that cleanup cannot
    /// fail a passed test.
    /// </summary>
    public void Dispose()
    {
        _http.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Task<ServerProcess> Start(params string[] more) => ServerProcess.StartAsync(
        ["--urls", "http://127.0.0.1:" + ServerProcess.FreePort().ToString(CultureInfo.InvariantCulture), "--db", Path.Combine(_dir, "server.db"), .. more]);

    private async Task<HttpStatusCode> Status(string url)
    {
        using var response = await _http.GetAsync(new Uri(url));
        return response.StatusCode;
    }

    /// <summary>
    /// Multiline lets ^ match at the start of a metrics line, so the action label and the
    /// whole-number count are read per series. ToDictionary below throws on a repeated key, so an
    /// action must appear in one series only.
    /// </summary>
    [GeneratedRegex("""^fourhand_request_duration_seconds_count\{[^}]*action="(?<action>[^"]+)"[^}]*\} (?<n>\d+)""", RegexOptions.Multiline)]
    private static partial Regex RequestCount();

    [Fact]
    public async Task Health_and_metrics_answer_beside_the_game_and_count_its_requests()
    {
        using var server = await Start();
        Assert.Equal(HttpStatusCode.OK, await Status(server.BaseUrl + "/health/live"));
        Assert.Equal(HttpStatusCode.OK, await Status(server.BaseUrl + "/health/ready"));

        var c = new WireClient(_http, server.BaseUrl);
        await c.First("dev-ops", "Оля");
        // These calls are the expected counts below: one first, three polls counted as
        // updateStatus, one createGame and one unknown action. Another request added here changes
        // them.
        for (var i = 0; i < 3; i++) await c.Poll();
        await c.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        await c.Do("no-such-action-" + Guid.NewGuid().ToString("N"));

        var text = await _http.GetStringAsync(new Uri(server.BaseUrl + "/metrics"));
        var counts = RequestCount().Matches(text).ToDictionary(m => m.Groups["action"].Value, m => int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture));
        Assert.Equal(1, counts.GetValueOrDefault("first"));
        Assert.Equal(3, counts.GetValueOrDefault("updateStatus"));
        Assert.Equal(1, counts.GetValueOrDefault("createGame"));
        // A made-up action is counted, but under no label of its own.
        Assert.Equal(1, counts.GetValueOrDefault("other"));
        Assert.DoesNotContain("no-such-action", text, StringComparison.Ordinal);
        // The runtime's and the silo's own meters come with them.
        Assert.Contains("orleans_catalog_activations{", text, StringComparison.Ordinal);
        Assert.Contains("orleans_storage_write_latency", text, StringComparison.Ordinal);
        Assert.Contains("dotnet_gc_", text, StringComparison.Ordinal);
        Assert.Contains("kestrel_active_connections", text, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Sigterm_makes_the_server_not_ready_at_once_then_it_stops_by_itself()
    {
        // The drain delay has to be long enough for the probes, the poll and the liveness check
        // below to run before the server stops listening.
        using var server = await Start("--drain-delay", "3");
        var c = new WireClient(_http, server.BaseUrl);
        await c.First("dev-drain", "Оля");
        var since = Stopwatch.StartNew();
        server.Terminate();
        // Not ready, yet still serving the players it has while the balancer takes note.
        var notReady = false;
        // Probes without a pause, and for no longer than the drain delay, since readiness must
        // turn to 503 while the server still answers.
        while (!notReady && since.Elapsed < TimeSpan.FromSeconds(3))
            notReady = await Status(server.BaseUrl + "/health/ready") == HttpStatusCode.ServiceUnavailable;
        Assert.True(notReady, "still ready after SIGTERM");
        Assert.DoesNotContain(await c.Poll(), e => e.Name == "applicationMistakenP");
        Assert.Equal(HttpStatusCode.OK, await Status(server.BaseUrl + "/health/live"));
        Assert.Equal(0, await server.ExitedWithin(TimeSpan.FromSeconds(20)));
        // The watch started before the signal, so the 15 s include the 3 s drain. A stop that
        // takes between 15 and 20 s passes the wait above and fails here with its duration.
        Assert.True(since.Elapsed < TimeSpan.FromSeconds(15), $"the stop took {since.Elapsed.TotalSeconds:F1} s");
    }
}

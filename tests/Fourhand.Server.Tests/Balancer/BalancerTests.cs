using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Fourhand.Server.Tests.Cluster;
using Fourhand.Server.Tests.Restarts;
using Xunit.Abstractions;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// Three silo processes that meet in a Redis of the test's own, with nginx in front of them as operators are
/// told to run it; players know only nginx's address.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit calls DisposeAsync, which disposes the client")]
public sealed partial class BalancerTests(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Silos = 3;
    private readonly string _cluster = "lb-" + Guid.NewGuid().ToString("N")[..8];
    private readonly int[] _httpPorts = Enumerable.Range(0, Silos).Select(_ => ServerProcess.FreePort()).ToArray();
    private readonly int[] _siloPorts = Enumerable.Range(0, Silos).Select(_ => ServerProcess.FreePort()).ToArray();
    private readonly ServerProcess?[] _silos = new ServerProcess?[Silos];
    private int _dashboard = ServerProcess.FreePort();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    // The players' own: a request with no answer in 15 s is one the client gives up on and sends again.
    private readonly HttpClient _players = new() { Timeout = TimeSpan.FromSeconds(15) };
    private readonly ConcurrentQueue<string> _errors = new();
    private volatile string _phase = "start";
    private RedisServer? _redis;
    private NginxServer? _nginx;

    private string Url(int silo) => "http://127.0.0.1:" + _httpPorts[silo].ToString(CultureInfo.InvariantCulture);

    public async Task InitializeAsync()
    {
        if ((RedisServer.Missing ?? NginxServer.Missing) is not null) return;
        _redis = await RedisServer.StartAsync();
        await Task.WhenAll(Enumerable.Range(0, Silos).Select(StartFirst));
        _nginx = await NginxServer.StartAsync(_httpPorts);
    }

    public Task DisposeAsync()
    {
        for (var i = 0; i < Silos; i++) _silos[i]?.Dispose();
        _nginx?.Dispose();
        _redis?.Dispose();
        _http.Dispose();
        _players.Dispose();
        return Task.CompletedTask;
    }

    // Before nginx knows a silo's ports, a start whose port was taken is tried again on new ones.
    private Task StartFirst(int i) => ServerProcess.StartOnFreePorts(() => StartSilo(i), () =>
    {
        _httpPorts[i] = ServerProcess.FreePort();
        _siloPorts[i] = ServerProcess.FreePort();
    });

    // Started again, a silo keeps the address nginx knows; the port the silos meet on may go to new ones, since
    // another process can take the one it had as soon as it is gone.
    private Task StartAgain(int i) => ServerProcess.StartOnFreePorts(() => StartSilo(i), () =>
    {
        _siloPorts[i] = ServerProcess.FreePort();
        _dashboard = ServerProcess.FreePort();
    });

    private async Task StartSilo(int i)
    {
        var watch = Stopwatch.StartNew();
        _silos[i] = await ServerProcess.StartAsync([
            "--urls", Url(i), "--cluster", "redis://" + _redis!.Address, "--cluster-id", _cluster,
            "--silo-port", _siloPorts[i].ToString(CultureInfo.InvariantCulture), "--route", NginxConfig.Route(i), "--death-detect", "3", "--drain-delay", "1",
            "--trusted-proxy", "127.0.0.1", "--new-players", "0",
            "--bot-join", "600", "--bot-move", "0", "--round-pause", "0", "--seed", "9",
            "--move-limit", "60", "--shuffle-limit", "60", "--confirm-limit", "60",
            .. (i == 0 ? ["--dashboard-port", _dashboard.ToString(CultureInfo.InvariantCulture)] : Array.Empty<string>())]);
        await WaitReady(i);
        output.WriteLine($"silo {i} started and ready in {watch.Elapsed.TotalSeconds:F2} s");
    }

    private async Task<HttpStatusCode?> Ready(int i)
    {
        try
        {
            using var r = await _http.GetAsync(new Uri(Url(i) + "/health/ready"));
            return r.StatusCode;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }

    private async Task WaitReady(int i)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (await Ready(i) != HttpStatusCode.OK)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("silo " + i + " not ready in 30 s");
            await Task.Delay(100);
        }
    }

    /// <summary>Four people seated through nginx at one table, each with the answer to his seat that tells him what to do first.</summary>
    private async Task<List<(PollingPlayer Player, (string, string)[]? Next)>> SeatFour()
    {
        var people = Enumerable.Range(0, 4).Select(_ => new WirePerson(new WireClient(_players, _nginx!.Url))).ToList();
        for (var i = 0; i < 4; i++) await people[i].Client.First("dev-lb-" + _cluster + i, "Игрок " + i);
        var host = people[0].Client;
        await host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        var seated = new List<(PollingPlayer, (string, string)[]?)>();
        for (var i = 0; i < 4; i++)
        {
            var p = people[i];
            p.Client.GameId = host.GameId;
            await p.Client.Do("enterGame", ("password", ""));
            var next = p.Read(await p.Client.Do("seizeSpot", ("spot", (i + 1).ToString(CultureInfo.InvariantCulture))));
            seated.Add((new PollingPlayer("person " + i, p, () => _phase, _errors.Enqueue), next));
        }
        return seated;
    }

    private static int Cards(List<PollingPlayer> players) => players.Sum(p => p.Cards);

    /// <summary>
    /// Waits while the four play until at least <paramref name="cards"/> more cards were taken, within a bound far
    /// below the table's time limits: a decision the table lost would hold the game until a limit ran out.
    /// </summary>
    private static async Task PlayOn(List<PollingPlayer> players, int cards, Task playing)
    {
        var target = Cards(players) + cards;
        var until = Stopwatch.StartNew();
        while (Cards(players) < target)
        {
            if (playing.IsCompleted) await playing;
            if (until.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the game stopped going on");
            await Task.Delay(50);
        }
    }

    private static double Seconds(long ticks) => Stopwatch.GetElapsedTime(0, ticks).TotalSeconds;

    /// <summary>
    /// How the players saw what happened at <paramref name="since"/>: each one's next answer after it, and the
    /// longest any request waited for its answer from then on.
    /// </summary>
    private void Report(List<PollingPlayer> players, long since, string what)
    {
        var next = players.Select(p => p.Answers.Where(a => a.Answered > since).Select(a => a.Answered).DefaultIfEmpty(since).Min() - since);
        var longest = players.SelectMany(p => p.Answers).Where(a => a.Answered > since).Select(a => a.Answered - a.Sent).DefaultIfEmpty(0).Max();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: next answers {string.Join(' ', next.Select(t => Seconds(t).ToString("F2", CultureInfo.InvariantCulture)))} s after it, longest answer since {Seconds(longest):F2} s"));
    }

    [GeneratedRegex("""^fourhand_request_duration_seconds_count\{[^}]*action="updateStatus"[^}]*\} (?<n>\d+)""", RegexOptions.Multiline)]
    private static partial Regex PollCount();

    [GeneratedRegex("""^fourhand_session_requests_total\{[^}]*crossed="true"[^}]*\} (?<n>\d+)""", RegexOptions.Multiline)]
    private static partial Regex CrossedCount();

    /// <summary>The polls the silos counted, and the session requests that found their session on another silo.</summary>
    private async Task<(int Polls, int Crossed)> Counted()
    {
        var (polls, crossed) = (0, 0);
        for (var i = 0; i < Silos; i++)
        {
            var text = await _http.GetStringAsync(new Uri(Url(i) + "/metrics"));
            foreach (Match m in PollCount().Matches(text)) polls += int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
            foreach (Match m in CrossedCount().Matches(text)) crossed += int.Parse(m.Groups["n"].Value, CultureInfo.InvariantCulture);
        }
        return (polls, crossed);
    }

    [BalancerFact]
    public async Task Players_through_nginx_see_no_error_while_a_silo_is_killed_and_while_all_three_are_drained_and_restarted()
    {
        var seated = await SeatFour();
        var players = seated.Select(s => s.Player).ToList();
        using var stop = new CancellationTokenSource();
        var playing = Task.WhenAll(seated.Select(s => s.Player.Run(s.Next, stop.Token)));
        await PlayOn(players, 4, playing);

        // The silo that holds the table hangs just before a player sends a decision, and is killed while the
        // cluster holds that decision unanswered.
        var open = "table " + players[0].Person.Client.GameId + " is open on this silo";
        var holder = Assert.Single(Enumerable.Range(0, Silos), i => _silos[i]!.Printed(open));
        var decider = await Task.WhenAny(players.Select(p => p.NextDecisionDue())).Unwrap().WaitAsync(TimeSpan.FromSeconds(30));
        _phase = "silo " + holder + " (the table's) hung";
        _silos[holder]!.Freeze();
        var hung = Stopwatch.StartNew();
        while (decider.Holding < TimeSpan.FromSeconds(0.3) && hung.Elapsed < TimeSpan.FromSeconds(5)) await Task.Delay(10);
        output.WriteLine($"silo {holder} hung, then killed {hung.Elapsed.TotalSeconds:F2} s later, a decision held {decider.Holding.TotalSeconds:F2} s");
        _phase = "silo " + holder + " (the table's) killed";
        var killed = Stopwatch.GetTimestamp();
        _silos[holder]!.Dispose();
        _silos[holder] = null;
        await PlayOn(players, 8, playing);
        Report(players, killed, _phase);
        _phase = "silo " + holder + " started again";
        await StartAgain(holder);
        await PlayOn(players, 4, playing);

        for (var i = 0; i < Silos; i++)
        {
            var since = Stopwatch.StartNew();
            var drained = Stopwatch.GetTimestamp();
            _phase = "silo " + i + " drained";
            _silos[i]!.Terminate();
            HttpStatusCode? seen = HttpStatusCode.OK;
            while (seen == HttpStatusCode.OK && since.Elapsed < TimeSpan.FromSeconds(5)) seen = await Ready(i);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, seen);
            Assert.Equal(0, await _silos[i]!.ExitedWithin(TimeSpan.FromSeconds(20)));
            output.WriteLine($"silo {i} drained and stopped in {since.Elapsed.TotalSeconds:F1} s");
            Assert.True(since.Elapsed < TimeSpan.FromSeconds(15), $"silo {i} took {since.Elapsed.TotalSeconds:F1} s to stop");
            _silos[i]!.Dispose();
            _phase = "silo " + i + " started again";
            await StartAgain(i);
            await PlayOn(players, 4, playing);
            Report(players, drained, "silo " + i + " drained");
        }

        await stop.CancelAsync();
        await playing;
        output.WriteLine($"cards taken {Cards(players)}, requests sent again {players.Sum(p => p.Repeats)}");
        // What nginx passed to the next silo: a request a silo took and died with (or closed on as it stopped),
        // and a connection it refused.
        var log = _nginx!.ErrorLog.Split('\n');
        var held = log.Where(l => l.Contains("while reading response header", StringComparison.Ordinal)).ToList();
        output.WriteLine($"nginx passed on {held.Count} requests a silo held ({held.Count(l => !l.Contains("updateStatus", StringComparison.Ordinal))} of them decisions) " +
                         $"and {log.Count(l => l.Contains("connect() failed", StringComparison.Ordinal))} refused connections");
        // Every request was answered at once and answered what the player had been asked; the table took each
        // decision once and asked for none of them again.
        Assert.True(_errors.IsEmpty, "the players saw:\n" + string.Join('\n', _errors.Take(20)) + "\nnginx:\n" + _nginx!.ErrorLog);

        // The silos count what they were asked: every poll through nginx once. Each session has settled on the
        // silo nginx sends it to, so none of them crosses to another.
        // A session found on another silo moves there once the request is done, so the poll right after such
        // a request can still cross: settle first, a few polls at most, until one crosses nothing.
        var c = players[0].Person.Client;
        var before = await Counted();
        for (var settle = 0; settle < 10; settle++)
        {
            await c.Poll();
            var now = await Counted();
            var crossedNone = now.Crossed == before.Crossed;
            before = now;
            if (crossedNone) break;
        }
        for (var k = 0; k < 20; k++) await c.Poll();
        Assert.Equal((before.Polls + 20, before.Crossed), await Counted());
    }
}

public sealed partial class BalancerTests
{
    [BalancerFact]
    public async Task The_dashboard_on_its_own_port_lists_every_silo_in_a_browser()
    {
        if (Chromium.Missing is { } why)
        {
            output.WriteLine("not run: " + why);
            return;
        }
        var dashboard = "http://127.0.0.1:" + _dashboard.ToString(CultureInfo.InvariantCulture) + "/dashboard/";
        var silos = _siloPorts.Select(p => "127.0.0.1:" + p.ToString(CultureInfo.InvariantCulture)).ToList();
        // A silo just started is ready before every other silo has read that it joined: the page is loaded
        // again, a few times at most, until the dashboard's silo lists them all.
        var dom = "";
        for (var attempt = 0; attempt < 5 && !silos.All(s => dom.Contains(s, StringComparison.Ordinal)); attempt++)
            dom = await Chromium.DomAsync(dashboard + "#/silos", TimeSpan.FromSeconds(8));
        Assert.Contains("Orleans Dashboard", dom, StringComparison.Ordinal);
        foreach (var silo in silos) Assert.Contains(silo, dom, StringComparison.Ordinal);
        // Never on the players' port, whatever the request says its host is.
        using var sneaky = new HttpRequestMessage(HttpMethod.Get, Url(0) + "/dashboard/");
        sneaky.Headers.Host = "127.0.0.1:" + _dashboard.ToString(CultureInfo.InvariantCulture);
        using var answer = await _http.SendAsync(sneaky);
        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }
}

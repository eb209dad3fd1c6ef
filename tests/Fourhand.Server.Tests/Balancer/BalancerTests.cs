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
    private readonly int _dashboard = ServerProcess.FreePort();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(30) };
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly ConcurrentQueue<string> _refusals = new();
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
        return Task.CompletedTask;
    }

    // Before nginx knows a silo's ports, a start whose port was taken is tried again on new ones.
    private Task StartFirst(int i) => ServerProcess.StartOnFreePorts(() => StartSilo(i), () =>
    {
        _httpPorts[i] = ServerProcess.FreePort();
        _siloPorts[i] = ServerProcess.FreePort();
    });

    private async Task StartSilo(int i)
    {
        var watch = Stopwatch.StartNew();
        _silos[i] = await ServerProcess.StartAsync([
            "--urls", Url(i), "--cluster", "redis://" + _redis!.Address, "--cluster-id", _cluster,
            "--silo-port", _siloPorts[i].ToString(CultureInfo.InvariantCulture), "--death-detect", "3", "--drain-delay", "1",
            "--trusted-proxy", "127.0.0.1", "--new-players", "0",
            "--bot-join", "600", "--bot-move", "0", "--round-pause", "0", "--seed", "9",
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

    /// <summary>
    /// One request through nginx as the client makes it; anything but a plain answer is an error the player
    /// would have seen (the client repeats the request unchanged, and so does this).
    /// </summary>
    private async Task<List<Ev>> Ask(string who, WireClient client, Func<Task<List<Ev>>> request)
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            try
            {
                var answer = await request();
                foreach (var e in answer.Where(e => e.Name == "applicationMistakenP"))
                {
                    var said = _phase + ", " + who + ": " + e + " to " + client.LastQuery + "\n  after " + string.Join(' ', client.Seen.TakeLast(40).Select(x => x.Name));
                    // A refusal is the answer to a question a player was asked twice: a table fault of its own, told
                    // apart from the errors a balancer or a drain would cause.
                    if (e.Text("error") == Game.Refusals.ServerError) _errors.Enqueue(said);
                    else _refusals.Enqueue(said);
                }
                return answer;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                _errors.Enqueue(_phase + ", " + who + ": " + e.Message);
                await Task.Delay(200);
            }
        }
        throw new TimeoutException(who + ": no answer through the balancer");
    }

    private async Task<List<WirePerson>> SeatFour()
    {
        var people = Enumerable.Range(0, 4).Select(_ => new WirePerson(new WireClient(_http, _nginx!.Url))).ToList();
        for (var i = 0; i < 4; i++) await people[i].Client.First("dev-lb-" + _cluster + i, "Игрок " + i);
        var host = people[0].Client;
        await host.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        foreach (var p in people)
        {
            p.Client.GameId = host.GameId;
            await p.Client.Do("enterGame", ("password", ""));
        }
        return people;
    }

    /// <summary>The four play on, game after game, each answering what he is asked, until told to stop.</summary>
    private async Task Play(List<WirePerson> people, CancellationToken stop)
    {
        var next = new (string, string)[]?[people.Count];
        for (var i = 0; i < people.Count; i++)
            next[i] = people[i].Read(await Ask("person " + i, people[i].Client, () => people[i].Client.Do("seizeSpot", ("spot", (i + 1).ToString(CultureInfo.InvariantCulture)))));
        while (!stop.IsCancellationRequested)
        {
            for (var i = 0; i < people.Count; i++)
                next[i] = people[i].Read(await Ask("person " + i, people[i].Client, () => people[i].Step(next[i])));
            await Task.Delay(20, CancellationToken.None);
        }
    }

    private static int Tricks(List<WirePerson> people) => people[0].Client.Seen.Count(e => e.Name == "trickScoredG");

    /// <summary>Waits while the game goes on until at least <paramref name="tricks"/> more tricks were taken.</summary>
    private static async Task PlayOn(List<WirePerson> people, int tricks, Task playing)
    {
        var target = Tricks(people) + tricks;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (Tricks(people) < target)
        {
            if (playing.IsCompleted) await playing;
            if (DateTime.UtcNow > until) throw new TimeoutException("the game stopped going on");
            await Task.Delay(50);
        }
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
        var people = await SeatFour();
        using var stop = new CancellationTokenSource();
        var playing = Play(people, stop.Token);
        await PlayOn(people, 2, playing);

        _phase = "silo 0 killed";
        _silos[0]!.Dispose();
        _silos[0] = null;
        output.WriteLine(_phase);
        await PlayOn(people, 4, playing);
        _phase = "silo 0 started again";
        await StartSilo(0);
        await PlayOn(people, 2, playing);

        for (var i = 0; i < Silos; i++)
        {
            var since = Stopwatch.StartNew();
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
            await StartSilo(i);
            await PlayOn(people, 2, playing);
        }

        await stop.CancelAsync();
        await playing;
        foreach (var r in _refusals) output.WriteLine("refused: " + r);
        Assert.True(_errors.IsEmpty, "the players saw:\n" + string.Join('\n', _errors.Take(20)) + "\nnginx:\n" + _nginx!.ErrorLog);
        // Every request answered what the player had been asked: a table or session that came back elsewhere
        // asks nothing twice, so no valid action is refused.
        Assert.True(_refusals.IsEmpty, "refused:\n" + string.Join('\n', _refusals.Take(20)));

        // The silos count what they were asked: every poll through nginx once. Each session has settled on the
        // silo nginx sends it to, so none of them crosses to another.
        // A session found on another silo moves there once the request is done, so the poll right after such
        // a request can still cross: settle first, a few polls at most, until one crosses nothing.
        var c = people[0].Client;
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

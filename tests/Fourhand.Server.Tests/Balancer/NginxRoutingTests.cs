using System.Globalization;
using System.Net;
using Fourhand.Server.Tests.Restarts;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// The shipped nginx file in front of three stand-in silos that answer with their own number: which silo it sends
/// a request to, and where it sends it when that silo cannot take it.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "xunit calls DisposeAsync, which disposes the client")]
public sealed class NginxRoutingTests : IAsyncLifetime
{
    private const int Silos = 3;
    private readonly WebApplication?[] _silos = new WebApplication?[Silos];
    // Sessions a silo answers 503 for, as a silo does for one whose grain it could not reach for a while.
    private readonly HashSet<string>[] _unavailable = Enumerable.Range(0, Silos).Select(_ => new HashSet<string>()).ToArray();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private NginxServer? _nginx;

    public async Task InitializeAsync()
    {
        if (NginxServer.Missing is not null) return;
        var ports = Enumerable.Range(0, Silos).Select(_ => ServerProcess.FreePort()).ToArray();
        for (var i = 0; i < Silos; i++)
        {
            var silo = i;
            await ServerProcess.StartOnFreePorts(async () => _silos[silo] = await StandIn(silo, ports[silo]), () => ports[silo] = ServerProcess.FreePort());
        }
        _nginx = await NginxServer.StartAsync(ports);
    }

    private async Task<WebApplication> StandIn(int silo, int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture));
        var app = builder.Build();
        app.MapGet("/action.php", (HttpContext c) =>
        {
            var session = c.Request.Query["session"].ToString();
            lock (_unavailable) if (_unavailable[silo].Contains(session)) return Results.StatusCode(503);
            return Results.Text(silo.ToString(CultureInfo.InvariantCulture));
        });
        await app.StartAsync();
        return app;
    }

    public async Task DisposeAsync()
    {
        _nginx?.Dispose();
        foreach (var s in _silos)
            if (s is not null) await s.DisposeAsync();
        _http.Dispose();
    }

    /// <summary>A session as silo <paramref name="silo"/> opens one: its route, then random digits.</summary>
    private static string SessionOf(int silo) => NginxConfig.Route(silo) + Guid.NewGuid().ToString("N")[2..];

    private async Task<int> AnsweredBy(string? session)
    {
        var query = session is null ? "action=first" : "action=updateStatus&session=" + session;
        using var r = await _http.GetAsync(new Uri(_nginx!.Url + "/action.php?" + query));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return int.Parse(await r.Content.ReadAsStringAsync(), CultureInfo.InvariantCulture);
    }

    [NginxFact]
    public async Task A_session_goes_to_the_silo_its_route_names_and_a_first_request_goes_round_the_silos()
    {
        for (var i = 0; i < Silos; i++)
        {
            var session = SessionOf(i);
            for (var k = 0; k < 4; k++) Assert.Equal(i, await AnsweredBy(session));
        }
        var firsts = new List<int>();
        for (var k = 0; k < 3 * Silos; k++) firsts.Add(await AnsweredBy(null));
        Assert.Equal(Enumerable.Range(0, Silos), firsts.Distinct().Order());
        // A session of a silo with no route is spread by its hash, and keeps to one silo.
        var unrouted = "ff" + Guid.NewGuid().ToString("N")[2..];
        var hashed = await AnsweredBy(unrouted);
        for (var k = 0; k < 4; k++) Assert.Equal(hashed, await AnsweredBy(unrouted));
    }

    [NginxFact]
    public async Task A_session_whose_silo_is_gone_keeps_to_one_other_silo_and_the_dead_one_is_not_asked_for_every_request()
    {
        await _silos[1]!.StopAsync();
        var sessions = Enumerable.Range(0, 6).Select(_ => SessionOf(1)).ToList();
        foreach (var session in sessions)
        {
            var elsewhere = await AnsweredBy(session);
            Assert.NotEqual(1, elsewhere);
            for (var k = 0; k < 3; k++) Assert.Equal(elsewhere, await AnsweredBy(session));
        }
        // Taken out after its first refusal, once by each group that tried it (again only if 3 s went by), rather
        // than tried for each of the 24 requests.
        var refused = _nginx!.ErrorLog.Split('\n').Count(l => l.Contains("connect() failed", StringComparison.Ordinal));
        Assert.InRange(refused, 1, 6);
        // The other silos' sessions stay home.
        Assert.Equal(2, await AnsweredBy(SessionOf(2)));
    }

    [NginxFact]
    public async Task A_silo_s_503_sends_that_request_elsewhere_and_the_silo_keeps_its_other_sessions()
    {
        var stuck = SessionOf(2);
        lock (_unavailable) _unavailable[2].Add(stuck);
        Assert.NotEqual(2, await AnsweredBy(stuck));
        for (var k = 0; k < 4; k++) Assert.Equal(2, await AnsweredBy(SessionOf(2)));
        lock (_unavailable) _unavailable[2].Clear();
        Assert.Equal(2, await AnsweredBy(stuck));
    }
}

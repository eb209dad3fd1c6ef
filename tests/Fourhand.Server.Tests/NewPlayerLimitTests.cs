/*
 * Checks the hourly limit of new players per address on two levels. The theory calls a test world
 * directly, with a limit of three and a manual clock, and tries several ways of writing an
 * address. The other test runs a whole server with a limit of one behind a trusted loopback proxy,
 * where X-Forwarded-For decides which address is counted.
 */
using System.Net;
using Fourhand.Server.Game;

namespace Fourhand.Server.Tests;

/// <summary>Throwaway device identifiers cannot mint chips faster than the limit of new players per address.</summary>
public sealed class NewPlayerLimitTests : IDisposable
{
    /// <summary>
    /// The same profile goes with each device, so only the device identifier tells one player from
    /// another.
    /// </summary>
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Гость","last_name":""}],[-1]]}""";
    private readonly WorldFixture _f = new(newPlayersPerHour: 3);
    private readonly TestWorld _world;
    private readonly ManualTime _time;
    private int _devices;

    public NewPlayerLimitTests()
    {
        _world = _f.World;
        _time = _f.Time;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Makes a first request and returns the refusal's text, or null when the player was let in.
    /// Without a device each call takes the next "throwaway-N" and so stands for a new player. A
    /// refused call uses up its number too.
    /// </summary>
    private string? Refusal(string address, string? device = null)
    {
        var events = _world.First(device ?? "throwaway-" + _devices++, Profile, IPAddress.Parse(address));
        return events.Count == 1 && events[0].Name == "applicationMistakenP" ? events[0].Data?.error : null;
    }

    [Theory]
    [InlineData("203.0.113.7", "203.0.113.8")]
    [InlineData("2001:db8:1:2::5", "2001:db8:1:3::5")]
    [InlineData("::ffff:203.0.113.7", "198.51.100.1")]
    public void An_address_brings_so_many_new_players_an_hour_and_known_ones_always_come_back(string address, string other)
    {
        for (var i = 0; i < 3; i++) Assert.Null(Refusal(address));
        Assert.Equal(Refusals.TooManyNewPlayers, Refusal(address));
        if (address.Contains("::5", StringComparison.Ordinal))
            Assert.Equal(Refusals.TooManyNewPlayers, Refusal("2001:db8:1:2::9")); // the same /64 network
        if (address.StartsWith("::ffff:", StringComparison.Ordinal))
            Assert.Equal(Refusals.TooManyNewPlayers, Refusal("203.0.113.7")); // the same IPv4 address, written plainly

        // "throwaway-0" was let in by the first pass of the loop, so it is known although the
        // address has used up its limit.
        Assert.Null(Refusal(address, "throwaway-0")); // a player already made is never refused
        Assert.Null(Refusal(other));

        // The time is stepped by exactly one hour, after which the address may bring a new player
        // again.
        _time.Advance(TimeSpan.FromHours(1));
        Assert.Null(Refusal(address));
    }

    [Fact]
    public async Task Behind_a_trusted_proxy_the_forwarded_address_counts()
    {
        var options = new ServerOptions { DatabasePath = ":memory:", ConsoleLog = false, NewPlayersPerHour = 1 };
        options.TrustedProxies.Add(IPAddress.Loopback);
        await using var server = await EmbeddedServer.StartAsync(options);
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };

        async Task<string> First(string device, string? forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get,
                server.BaseUrl + "/index.mobile.php?p=" + device + "&api_result=" + Uri.EscapeDataString(Profile));
            if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
            using var response = await http.SendAsync(request);
            return await response.Content.ReadAsStringAsync();
        }

        Assert.Contains("selectorEnteredP", await First("a", "203.0.113.1"), StringComparison.Ordinal);
        Assert.Contains("selectorEnteredP", await First("b", "203.0.113.2"), StringComparison.Ordinal);
        Assert.Contains("applicationMistakenP", await First("c", "203.0.113.2"), StringComparison.Ordinal);
        Assert.Contains("selectorEnteredP", await First("d", null), StringComparison.Ordinal); // the proxy's own
    }
}

/*
 * Checks the route both as a command-line option and in a running server, where it becomes the
 * first two characters of a session identifier. The server tests set the option directly, so the
 * parser's checks and lower-casing do not apply to them.
 */
using Fourhand.Server.Hosting;

namespace Fourhand.Server.Tests.Hosting;

/// <summary>A silo's route at the start of the sessions it opens, for the balancer in front.</summary>
public sealed class SessionRouteTests
{
    [Theory]
    [InlineData("0a", "0a")]
    [InlineData("F3", "f3")]
    [InlineData("", null)] // an unset variable of a service file: no route
    [InlineData("7", "bad")]
    [InlineData("0ab", "bad")]
    [InlineData("g1", "bad")]
    [InlineData(" 1", "bad")]
    public void The_option_takes_two_hex_digits(string value, string? expected)
    {
        // "bad" stands for a refused value; a null expectation means no route is set. F3 comes out
        // as f3.
        var options = CommandLine.Parse(["--route", value], out var error);
        if (expected == "bad")
        {
            Assert.Null(options);
            Assert.Equal("bad value for --route", error);
        }
        else
        {
            Assert.Equal(expected, options?.Route);
        }
    }

    [Fact]
    public async Task A_server_with_a_route_opens_sessions_that_start_with_it_and_answers_their_polls()
    {
        var f = new ServerFixture(o => o.Route = "0a");
        await f.InitializeAsync();
        try
        {
            var ids = new List<string>();
            for (var i = 0; i < 3; i++)
            {
                var c = f.Client();
                // The client takes the identifier it was given, so the poll below is made under
                // the routed session.
                c.SessionId = (await c.First("device-route-" + i, "Оля")).Single(e => e.Name == "selectorEnteredP").Text("sessionId");
                ids.Add(c.SessionId);
                Assert.DoesNotContain(await c.Poll(), e => e.Name == "applicationMistakenP");
            }
            // Two characters of route and 30 more hex digits make 32 in all.
            Assert.All(ids, id => Assert.Matches("^0a[0-9a-f]{30}$", id));
            Assert.Equal(3, ids.Distinct().Count());
        }
        finally
        {
            await f.DisposeAsync();
        }
    }

    [Fact]
    public async Task A_route_that_could_not_start_a_session_s_identifier_stops_the_start()
    {
        // The command line would have turned 0A into 0a; set directly, the capital stays and
        // initialization throws.
        var f = new ServerFixture(o => o.Route = "0A");
        await Assert.ThrowsAsync<ArgumentException>(f.InitializeAsync);
        f.Http.Dispose();
    }
}

/*
 * Checks the query of a polling request built from ids set directly on the Transport: an empty
 * game id still goes out as `game=`.
 */
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class SmokeTests
{
    [Fact]
    public void A_failing_handler_is_reported_and_the_loop_goes_on()
    {
        var s = TestScene.Start(atTable: false);
        s.Transport.sessionId = "s1";
        s.Transport.playerId = "p1";
        s.Transport.gameId = "";
        var poll = s.NextRequest();
        Assert.Equal("action=updateStatus&session=s1&player=p1&game=&r=49999.5", TestScene.Query(poll));
        Assert.Single(s.ErrorReports);
    }
}

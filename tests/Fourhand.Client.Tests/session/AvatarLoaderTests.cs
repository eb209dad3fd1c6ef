/*
 * Checks how a player's picture gets from an image request to the lobby's element. Starting the
 * scene outside a table makes the first request, and each further selectorEnteredP answer makes
 * another. The tests finish the requests by hand in the order they choose, then run a frame so the
 * result is applied.
 */
using Fourhand.Client.Lobby;
using Fourhand.Client.Scene;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class AvatarLoaderTests
{
    private static string Entered(string photo) =>
        "[{\"event1\":\"selectorEnteredP\",\"data\":{\"sessionId\":\"s1\",\"playerId\":\"p1\",\"player\":{\"photo_50\":\"" + photo + "\"}}}]";

    [Fact]
    public void A_50_pixel_image_becomes_a_half_unit_picture_of_the_element()
    {
        var s = TestScene.Start(atTable: false);
        var r = Assert.Single(s.Images.Requests);
        Assert.Equal("http://pic/1.png", r.Url);
        r.Succeed(FakeImages.Square(50, 50));
        s.Scene.Frame();
        var picture = s.Controller<SelectorEnteredPController>().image.Picture!;
        // 50 pixels become 0.5 units, which is 100 pixels to a unit.
        Assert.Equal((50f, 50f, 0.5f, 0.5f), (picture.Width, picture.Height, picture.UnitWidth, picture.UnitHeight));
    }

    [Fact]
    public void Of_two_loads_into_one_element_the_later_finisher_wins_and_a_failure_keeps_the_picture()
    {
        var s = TestScene.Start(atTable: false);
        s.Answer(Entered("http://pic/2.png"));
        // The first request comes from the start of the scene, the second from the answer just
        // given.
        var (first, second) = (s.Images.Requests[0], s.Images.Requests[1]);
        second.Succeed(FakeImages.Square(50, 50, "second"));
        s.Scene.Frame();
        // The older request finishes last and replaces the newer picture: the order of finishing
        // decides, not the order of asking.
        first.Succeed(FakeImages.Square(50, 50, "first"));
        s.Scene.Frame();
        var image = s.Controller<SelectorEnteredPController>().image;
        Assert.Equal("first", image.Picture!.Name);

        // An empty address still makes a third request, which the test then fails.
        s.Answer(Entered(""));
        s.Images.Requests[2].Fail("not an http address");
        s.Scene.Frame();
        Assert.Equal("first", image.Picture!.Name);
        Assert.Contains(s.Log.Lines, l => l.Contains("not an http address", StringComparison.Ordinal));
        // A failed picture is written to the log and sends no error report.
        Assert.Empty(s.ErrorReports);
    }
}

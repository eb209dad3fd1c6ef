/*
 * Tests how a player's photo gets from its address onto the screen. A selectorEnteredP event
 * starts an image request, the fake image source finishes or fails it on demand, and a following
 * Scene.Frame lets the result reach the header's image element. The placement tests skip loading
 * and check the rectangles used for drawing: which part of the picture is taken and where it goes.
 */
using Fourhand.Client.Lobby;
using Fourhand.Client.Engine;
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
        // 50 pixels make 0.5 units, that is 100 pixels to a unit.
        Assert.Equal((50f, 50f, 0.5f, 0.5f), (picture.Width, picture.Height, picture.UnitWidth, picture.UnitHeight));
    }

    [Fact]
    public void Of_two_loads_into_one_element_the_later_finisher_wins_and_a_failure_keeps_the_picture()
    {
        var s = TestScene.Start(atTable: false);
        s.Answer(Entered("http://pic/2.png"));
        var (first, second) = (s.Images.Requests[0], s.Images.Requests[1]);
        // The second request finishes first. A frame after each one settles the results in turn,
        // so "first" ends up on the element although it was asked for earlier.
        second.Succeed(FakeImages.Square(50, 50, "second"));
        s.Scene.Frame();
        first.Succeed(FakeImages.Square(50, 50, "first"));
        s.Scene.Frame();
        var image = s.Controller<SelectorEnteredPController>().image;
        Assert.Equal("first", image.Picture!.Name);

        // The empty address still makes a request, the third one; its failure is logged without an
        // error report.
        s.Answer(Entered(""));
        s.Images.Requests[2].Fail("not an http address");
        s.Scene.Frame();
        Assert.Equal("first", image.Picture!.Name);
        Assert.Contains(s.Log.Lines, l => l.Contains("not an http address", StringComparison.Ordinal));
        Assert.Empty(s.ErrorReports);
    }

    /// <summary>
    /// Each row gives the picture's width and height, its place, then the expected source and
    /// destination. y grows downwards, so the lower-left corner needs offsets: 200 rows in a place
    /// 64 high start at source row 200 - 64 = 136, and 50 rows in that place at y 200 are drawn
    /// from 200 + 64 - 50 = 214.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect, Rect> Placements => new()
    {
        // The lobby header's place is 50 x 50 at (14, 11): a 50 x 50 picture fills it exactly.
        { 50, 50, new Rect(14, 11, 50, 50), new Rect(0, 0, 50, 50), new Rect(14, 11, 50, 50) },
        // Larger than its place: clipped to it from the lower-left corner, the picture's bottom rows kept.
        { 200, 200, new Rect(14, 11, 50, 50), new Rect(0, 150, 50, 50), new Rect(14, 11, 50, 50) },
        { 100, 50, new Rect(14, 11, 50, 50), new Rect(0, 0, 50, 50), new Rect(14, 11, 50, 50) },
        // A seat's place is 64 x 64: a smaller picture sits at its own size on the lower-left corner.
        { 50, 50, new Rect(100, 200, 64, 64), new Rect(0, 0, 50, 50), new Rect(100, 214, 50, 50) },
        { 200, 200, new Rect(100, 200, 64, 64), new Rect(0, 136, 64, 64), new Rect(100, 200, 64, 64) },
        { 100, 50, new Rect(100, 200, 64, 64), new Rect(0, 0, 64, 50), new Rect(100, 214, 64, 50) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_picture_is_drawn_at_its_own_size_from_the_lower_left_corner_and_clipped_to_its_place(int w, int h, Rect place, Rect source, Rect dest)
    {
        Assert.Equal((source, dest), FakeImages.Square(w, h).Placed(place));
    }

    [Fact]
    public void Both_headers_hold_a_50_pixel_picture_unclipped()
    {
        var s = TestScene.Start(atTable: false);
        Assert.Equal(new Rect(14, 11, 50, 50), s.Controller<SelectorEnteredPController>().image.Rect);
        Assert.Equal((50f, 50f), (s.E("playGround/header/profile/image").Rect.W, s.E("playGround/header/profile/image").Rect.H));
    }
}

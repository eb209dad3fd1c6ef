using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Table.TableFixture;

namespace Fourhand.Client.Tests.Table;

/// <summary>The table turns so that the player sits at the bottom; the seat numbers stay the server's.</summary>
public class SeatPlacesTests
{
    // Where the seats' pieces of one kind lie on the screen, seat by seat: the lowest is the bottom one,
    // the highest the top one, and of the other two the one further left is the left one.
    private static string[] Sides(TestScene s, string path)
    {
        var rects = Enumerable.Range(1, 4).Select(n => s.E(string.Format(System.Globalization.CultureInfo.InvariantCulture, path, n)).Rect).ToArray();
        var byY = Enumerable.Range(0, 4).OrderBy(i => rects[i].Y + rects[i].H / 2).ToArray();
        var sides = new string[4];
        sides[byY[3]] = "bottom";
        sides[byY[0]] = "top";
        var (a, b) = (byY[1], byY[2]);
        (sides[a], sides[b]) = rects[a].X < rects[b].X ? ("left", "right") : ("right", "left");
        return sides;
    }

    private static string Side(Rect r) => r.Y > 400 ? "bottom" : r.X < 400 ? "left" : r.X > 800 ? "right" : "top";

    [Theory]
    [InlineData(1, "bottom", "left", "top", "right")]
    [InlineData(2, "right", "bottom", "left", "top")]
    [InlineData(3, "top", "right", "bottom", "left")]
    [InlineData(4, "left", "top", "right", "bottom")]
    public void Own_seat_sits_at_the_bottom_with_partner_at_the_top(int own, string seat1, string seat2, string seat3, string seat4)
    {
        var s = AtTable();
        s.Push(Seized(1), Seized(2), Seized(3), Seized(4), Ev("spotSeizedP", "\"number\":" + N(own)));
        string[] sides = [seat1, seat2, seat3, seat4];
        Assert.Equal(sides, Sides(s, "playGround/seat{0}/spot"));
        Assert.Equal(sides, Sides(s, "playGround/seat{0}/free"));
        Assert.Equal(sides, Sides(s, "playGround/moves/move{0}"));
        Assert.Equal(sides, Sides(s, "playGround/piles/pile{0}"));
        for (var seat = 1; seat <= 4; seat++)
        {
            // The widget's pieces move with it.
            var widget = s.E("playGround/seat" + N(seat) + "/spot").Rect;
            var name = s.E("playGround/seat" + N(seat) + "/spot/name").Rect;
            Assert.True(widget.Contains(name.X + 1, name.Y + 1));
            // The bubble of the seat on the right reads towards its seat, from the right.
            Assert.Equal(sides[seat - 1] == "right" ? TextAlign.Right : TextAlign.Left,
                s.E("playGround/seat" + N(seat) + "/spot/message").TextStyle.Align);
        }
        // The wire's numbers are unchanged: seat 2's countdown is still seat 2's widget.
        s.Push(Ev("moveDefinedG", "\"spot\":2,\"time\":30"));
        Assert.True(s.Shown("playGround/seat2/turn"));
    }

    [Fact]
    public void Before_sitting_and_after_leaving_seat_one_is_at_the_bottom()
    {
        var s = AtTable();
        s.Push(Seized(1), Seized(2), Seized(3));
        Assert.Equal("bottom", Side(s.E("playGround/seat1/spot").Rect));
        s.Push(Seized(4), Ev("spotSeizedP", "\"number\":4"));
        Assert.Equal("bottom", Side(s.E("playGround/seat4/spot").Rect));
        s.Push(Ev("spotReleasedP", "\"number\":4"));
        Assert.Equal("bottom", Side(s.E("playGround/seat1/spot").Rect));
        Assert.Equal("right", Side(s.E("playGround/seat4/free").Rect));
    }
}

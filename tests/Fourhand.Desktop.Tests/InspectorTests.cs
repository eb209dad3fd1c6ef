/*
 * Checks the short texts and figures of the inspector: queries cut down to what differs between
 * requests, the waiting actions in one line, and frame times summed up second by second.
 */
using Fourhand.Client.Session;
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Tests;

public class InspectorTests
{
    [Theory]
    [InlineData("/action.php?action=updateStatus&session=***&player=57e6a9f0c3&game=&r=812.5", "action=updateStatus&player=57e6…&game=&r=812.5")]
    [InlineData("/action.php?spot=1&action=seizeSpot&session=***&player=ab&game=1&r=3", "spot=1&action=seizeSpot&player=ab&game=1&r=3")]
    [InlineData("/index.mobile.php?p=4e485cd73ae04166&api_result=%7b%22response%22", "/index.mobile.php?p=4e48…&api_result=%7b%…")]
    [InlineData("/photo/1.png", "/photo/1.png")]
    public void A_query_keeps_what_changes_from_one_request_to_the_next(string query, string shown) =>
        Assert.Equal(shown, InspectorText.Shorten(query));

    [Fact]
    public void The_queue_shows_each_waiting_action_by_name_with_its_own_pairs()
    {
        var t = new Transport();
        Assert.Equal("empty", InspectorText.Queue(t));
        // The action's name moves to the front, its own pairs follow, and the session pair is left
        // out.
        t.actions.Add(new ActionParams().Add("card", 12).Add("action", "putCard").Add("session", "s"));
        t.actions.Add(ActionParams.Action("leaveGame"));
        Assert.Equal("putCard card=12  ·  leaveGame", InspectorText.Queue(t));
    }

    [Fact]
    public void Frame_figures_are_those_of_the_last_whole_second()
    {
        var s = new FrameStats();
        s.Frame(10.0, 0.002);
        s.Redrawn();
        s.Frame(10.5, 0.004);
        s.Redrawn();
        Assert.Equal(0, s.RedrawsPerSecond);
        // This frame, a full second after the first, closes the count. The mean of 2 and 4 ms is 3
        // and the longest is 4; its own 1 ms is not included, or the mean would be about 2.33.
        s.Frame(11.0, 0.001);
        Assert.Equal((3.0, 4.0, 2), (Math.Round(s.FrameMs, 6), Math.Round(s.LongestMs, 6), s.RedrawsPerSecond));
    }
}

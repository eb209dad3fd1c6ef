using Fourhand.Desktop.Window;

namespace Fourhand.Desktop.Tests;

public sealed class MergedClicksTests
{
    /// <summary>
    /// Frames as letters: P, R, D the library's press, release and button still down; p and r each
    /// press and release the raw source saw in that frame.
    /// </summary>
    [Theory]
    [InlineData("pr,,", true, 1)]                   // press and release in one frame: the library shows nothing
    [InlineData(",pr,", true, 1)]                   // the same, the source a frame ahead of the library's poll
    [InlineData("PDp,Rr,,", true, 0)]               // an ordinary click, seen by both in the same frames
    [InlineData("p,PD,Dr,R,", true, 0)]             // the source a frame ahead of the library at both ends
    [InlineData("PD,PDp,Rr,r,", true, 0)]           // the library a frame ahead of the source
    [InlineData("PDp,Dpr,Rr,,", true, 1)]           // a double click whose middle release and press the library merged
    [InlineData("PDp,D,D,D,Rr,", true, 0)]          // a held press
    [InlineData("pr,,pr,,", false, 0)]              // clicks on another window
    [InlineData("PD,R,,,pr,,", true, 1)]            // the source missed a click: later ones are still found
    [InlineData("pr,pr,pr,,", true, 3)]
    public void Clicks_the_library_merged_away_are_found_and_no_other(string frames, bool overWindow, int lost)
    {
        var clicks = new MergedClicks();
        var found = 0;
        foreach (var f in frames.Split(','))
            found += clicks.Frame(f.Contains('P'), f.Contains('R'), f.Contains('D'), f.Count(c => c == 'p'), f.Count(c => c == 'r'), overWindow);
        Assert.Equal(lost, found);
    }

    [Fact]
    public void Clicks_on_another_window_leave_nothing_owed_for_later()
    {
        var clicks = new MergedClicks();
        clicks.Frame(false, false, false, 1, 1, overWindow: false);
        Assert.Equal(0, clicks.Frame(false, false, false, 0, 0, overWindow: false));
        Assert.Equal(0, clicks.Frame(false, false, false, 0, 0, overWindow: true));
    }

    [Fact]
    public void A_press_on_another_window_let_go_over_this_one_is_no_click_and_hides_none_after_it()
    {
        var clicks = new MergedClicks();
        var found = clicks.Frame(false, false, false, 1, 0, overWindow: false);
        found += clicks.Frame(false, false, false, 0, 0, overWindow: false);
        found += clicks.Frame(false, false, false, 0, 1, overWindow: true);
        found += clicks.Frame(false, false, false, 0, 0, overWindow: true);
        found += clicks.Frame(false, false, false, 0, 0, overWindow: true);
        Assert.Equal(0, found);
        clicks.Frame(false, false, false, 1, 1, overWindow: true);
        Assert.Equal(1, clicks.Frame(false, false, false, 0, 0, overWindow: true));
    }

    [Fact]
    public void A_click_as_the_pointer_comes_in_counts_though_the_library_learns_of_it_a_frame_late()
    {
        var clicks = new MergedClicks();
        clicks.Frame(false, false, false, 0, 0, overWindow: false);
        clicks.Frame(false, false, false, 1, 1, overWindow: false);
        Assert.Equal(1, clicks.Frame(false, false, false, 0, 0, overWindow: true));
    }
}

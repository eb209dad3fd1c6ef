namespace Fourhand.Desktop.Window;

/// <summary>
/// Finds the clicks the window library merged away. The library keeps only the state of each mouse
/// button at the end of a frame's input: a press and its release that come within one frame (a tap
/// on a touchpad, a remote desktop, a program driving the pointer) leave the button up, as it was,
/// and the click is lost. A second source that sees every press and release on its own (the X
/// server's raw button events) is counted against what the library reported; a pair the library
/// still has not shown a frame later was merged, and is given to the scene as a whole click.
/// </summary>
internal sealed class MergedClicks
{
    // Presses and releases the second source saw beyond what the library showed (below zero: the library was first).
    private int presses, releases;
    private int pressesBefore, releasesBefore;

    // Presses still owed that came with the pointer off the window, in their frame and the next (the
    // library may learn that the pointer came in a frame late): another window's, wherever let go.
    private int pressesOff, sourcePressesBefore;
    private bool overBefore = true;

    /// <summary>
    /// One frame: what the library showed of the left button, and what the second source saw since
    /// the last frame. Returns how many whole clicks over the window were lost.
    /// </summary>
    public int Frame(bool libraryPressed, bool libraryReleased, bool libraryDown, int sourcePresses, int sourceReleases, bool overWindow)
    {
        presses += sourcePresses - (libraryPressed ? 1 : 0);
        releases += sourceReleases - (libraryReleased ? 1 : 0);
        if (!overWindow && !overBefore) pressesOff += sourcePressesBefore;
        (sourcePressesBefore, overBefore) = (sourcePresses, overWindow);
        // The library may see an event a frame after the second source does (each reads its own
        // connection), never later: only a pair it has not shown for a whole frame is lost.
        var lost = libraryDown ? 0 : Math.Max(0, Math.Min(Math.Min(presses, releases), Math.Min(pressesBefore, releasesBefore)));
        presses -= lost;
        releases -= lost;
        var elsewhere = Math.Min(lost, pressesOff);
        pressesOff -= elsewhere;
        // The second source a frame behind is caught up with; one that missed an event must not hide later clicks.
        if (presses < 0 && pressesBefore < 0) presses = 0;
        if (releases < 0 && releasesBefore < 0) releases = 0;
        // Presses the library showed after all were this window's.
        pressesOff = Math.Clamp(pressesOff, 0, Math.Max(0, presses));
        (pressesBefore, releasesBefore) = (presses, releases);
        return overWindow ? lost - elsewhere : 0;
    }
}

/*
 * Checks that Wake on a FrameWait that is already disposed returns quietly, since a request may
 * end after the window has closed.
 */
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Tests;

public sealed class FrameWaitTests
{
    [Fact]
    public void A_request_that_ends_after_the_window_closed_wakes_nothing_and_throws_nothing()
    {
        using var stop = new CancellationTokenSource();
        var wait = new FrameWait(stop.Token);
        wait.Dispose();

        var thrown = Record.Exception(wait.Wake);

        Assert.Null(thrown);
    }
}

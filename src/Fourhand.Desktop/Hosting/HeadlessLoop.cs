namespace Fourhand.Desktop.Hosting;

/// <summary>The scene with no window on the real clock, until the scene quits or Ctrl+C.</summary>
public static class HeadlessLoop
{
    // Nothing to draw and no input to read: the loop only has to be there when the scene is due.
    private const double LongestRest = 0.25;

    public static int Run(SceneHost host, FrameWait wait, CancellationToken stop)
    {
        while (!host.QuitAsked && !stop.IsCancellationRequested)
        {
            host.Frame(false);
            // Nothing holds textures here; taking the list keeps it from growing.
            host.Scene.TakeReleasedPictures();
            if (host.Reports is { Waiting: true } reports) reports.Write(null, DateTime.Now);
            wait.Rest(host.Scene, LongestRest);
        }
        return 0;
    }
}

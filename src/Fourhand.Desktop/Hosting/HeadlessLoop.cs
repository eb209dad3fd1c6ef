namespace Fourhand.Desktop.Hosting;

/// <summary>The scene with no window on the real clock, until the scene quits or Ctrl+C.</summary>
public static class HeadlessLoop
{
    public static int Run(SceneHost host, FrameWait wait, CancellationToken stop)
    {
        while (!host.QuitAsked && !stop.IsCancellationRequested)
        {
            host.Frame(false);
            // Nothing holds textures here; taking the list keeps it from growing.
            host.Scene.TakeReleasedPictures();
            if (host.Reports is { Waiting: true } reports) reports.Write(null, DateTime.Now);
            wait.Rest(host.Scene);
        }
        return 0;
    }
}

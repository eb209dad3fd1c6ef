namespace Fourhand.Desktop.Hosting;

/// <summary>The scene with no window: frames at about 60 a second on the real clock, until the scene quits or Ctrl+C.</summary>
public static class HeadlessLoop
{
    public static int Run(SceneHost host, CancellationToken stop)
    {
        var frame = TimeSpan.FromSeconds(1.0 / 60);
        while (!host.QuitAsked && !stop.IsCancellationRequested)
        {
            host.Frame(false);
            // Nothing holds textures here; taking the list keeps it from growing.
            host.Scene.TakeReleasedPictures();
            stop.WaitHandle.WaitOne(frame);
        }
        return 0;
    }
}

using Fourhand.Client.Replay;
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The door to the window code. The headless path never calls into this folder, so the drawing
/// library and its native code are never loaded there.
/// </summary>
internal static class WindowChecks
{
    public static string? DisplayProblem() => X11Display.Problem();

    public static int Run(Func<SceneHost> makeHost, Options options, string fontPath, string? boldPath, Action<string> say, FrameWait wait, CancellationToken stop) =>
        WindowLoop.Run(makeHost, options, fontPath, boldPath, say, wait, stop);

    public static int RunReplay(Replayer replay, Options options, string fontPath, string? boldPath, Action<string> say) =>
        ReplayLoop.Run(replay, options, fontPath, boldPath, say);
}

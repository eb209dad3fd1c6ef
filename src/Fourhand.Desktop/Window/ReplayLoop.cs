using System.Diagnostics;
using Fourhand.Client.Replay;
using Fourhand.Desktop.Hosting;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// A replay in the window: the recording's scene time runs along with the wall clock, times the
/// replay speed. The window's own input is not given to the scene, only the recorded input is.
/// </summary>
internal static class ReplayLoop
{
    public static int Run(Replayer replay, Options options, string fontPath, string? boldPath, Action<string> say)
    {
        var r = replay.Recording;
        if (!WindowOpen.Try(r.WindowWidth, r.WindowHeight, "Fourhand (replay)", say)) return 3;
        try
        {
            using var fonts = new Fonts(fontPath, boldPath);
            using var renderer = new Renderer(fonts);
            replay.Reloaded += renderer.FreeAll;
            return Loop(replay, options, renderer, new InspectorOverlay(fonts), say);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(Replayer replay, Options options, Renderer renderer, InspectorOverlay inspector, Action<string> say)
    {
        var start = replay.Now;
        var wall = Stopwatch.StartNew();
        var told = false;
        while (!Raylib.WindowShouldClose())
        {
            var target = options.ScreenshotAt is { } at ? at : start + wall.Elapsed.TotalSeconds * options.ReplaySpeed;
            // Only the inspector's key is the window's own here; the scene gets the recorded input.
            for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
                if (k == KeyboardKey.F12) inspector.Toggle();
            var frameStart = wall.Elapsed.TotalSeconds;
            replay.RunUntil(target);
            var now = wall.Elapsed.TotalSeconds;
            if (inspector.Open) inspector.Stats.Frame(now, now - frameStart);
            renderer.FreeReleased(replay.Scene);
            var scene = replay.Scene;
            renderer.Draw(scene, caret: false, inspector.Open && options.ScreenshotAt == null
                ? () => inspector.Draw(replay.Traffic, scene.TryFind("transport")?.TryGet<Client.Session.Transport>(), replay.Now, now)
                : null);
            if (inspector.Open) inspector.Stats.Redrawn();
            if (options.ScreenshotAt != null)
            {
                var path = options.ScreenshotPath!;
                if (!renderer.SaveCanvas(path))
                {
                    say("could not write the screenshot " + path);
                    return 1;
                }
                say("screenshot of " + replay.Now.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)
                    + " s written to " + Path.GetFullPath(path));
                return replay.Difference == null ? 0 : ReplayRun.Differed;
            }
            // The last picture stays up until the window is closed, with what the replay found.
            if (replay.Finished && !told)
            {
                told = true;
                ReplayRun.Outcome(replay, say, say);
            }
        }
        return replay.Difference == null ? 0 : ReplayRun.Differed;
    }
}

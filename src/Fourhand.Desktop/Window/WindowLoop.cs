using System.Diagnostics;
using Fourhand.Desktop.Hosting;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The window's main loop on the one main thread: input, the scene's frame, and a redraw only when
/// something on screen changed; an idle frame only polls input and waits.
/// </summary>
internal static class WindowLoop
{
    private const double GiveBackEvery = 2;

    /// <summary>
    /// The scene is made by makeHost on another thread while the window opens, which keeps this one
    /// busy in the drawing library for a good part of the start.
    /// </summary>
    public static int Run(Func<SceneHost> makeHost, Options options, string fontPath, string? boldPath, Action<string> say, FrameWait wait, CancellationToken stop)
    {
        var making = Task.Run(makeHost);
        // Without a window the scene is left to the end of the process: nothing has started in it.
        if (!WindowOpen.Try(options.Width, options.Height, "Fourhand", say)) return 3;
        try
        {
            using var fonts = new Fonts(fontPath, boldPath);
            using var renderer = new Renderer(fonts);
            var host = making.GetAwaiter().GetResult();
            host.Reloaded += renderer.FreeAll;
            return Loop(host, options, renderer, new InspectorOverlay(fonts), say, wait, stop);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(SceneHost host, Options options, Renderer renderer, InspectorOverlay inspector, Action<string> say, FrameWait wait,
        CancellationToken stop)
    {
        using var input = new InputPump();
        var clock = Stopwatch.StartNew();
        var drawnVersion = long.MinValue;
        var caretShown = false;
        var lastChange = 0.0;
        var (width, height) = (0, 0);
        var shown = false;
        var lastGiveBack = double.NegativeInfinity;
        var drawnSinceGiveBack = false;
        // The audio device and the cues' sounds are made once the first frame is shown: a desktop's
        // sound server can take tens of milliseconds to open, and the first frame has no sound.
        SoundPlayer? sound = null;
        try
        {
            while (!host.QuitAsked && !stop.IsCancellationRequested && !Raylib.WindowShouldClose())
            {
                input.Feed(host.Scene);
                if (input.InspectorToggled) inspector.Toggle();
                var frameStart = inspector.Open ? clock.Elapsed.TotalSeconds : 0;
                host.Frame(false);
                var scene = host.Scene;
                renderer.FreeReleased(scene);
                // Cues wait in the scene (the newest few) until the device is open.
                sound?.Play(scene.TakeCues());

                var now = clock.Elapsed.TotalSeconds;
                if (inspector.Open) inspector.Stats.Frame(now, now - frameStart);
                var traffic = host.Recorder?.Traffic;
                Action? overlay = inspector.Open && traffic != null
                    ? () => inspector.Draw(traffic, host.Scene.TryFind("transport")?.TryGet<Client.Session.Transport>(), host.Scene.Clock.Now, now)
                    : null;
                if (scene.Version != drawnVersion) lastChange = now;
                var caret = scene.Focused is { Input: not null, ShownInTree: true } && Renderer.CaretOn(now - lastChange);
                var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var shoot = options.ScreenshotPath != null && now >= options.ScreenshotAfter;
                if (options.RedrawAlways || shoot || scene.Version != drawnVersion || caret != caretShown || size != (width, height))
                {
                    drawnVersion = scene.Version;
                    caretShown = caret;
                    (width, height) = size;
                    host.Recorder?.Window(width, height);
                    renderer.Draw(scene, caret, overlay);
                    drawnSinceGiveBack = true;
                    if (traffic != null) inspector.TakeStale(traffic, now);
                    if (inspector.Open) inspector.Stats.Redrawn();
                }
                else if (traffic != null && inspector.TakeStale(traffic, now))
                    renderer.Present(overlay);
                else
                {
                    // Come to rest after drawing: what the drawing freed goes back, at most every few seconds.
                    if (drawnSinceGiveBack && now - lastGiveBack >= GiveBackEvery)
                    {
                        NativeHeap.GiveBack();
                        lastGiveBack = now;
                        drawnSinceGiveBack = false;
                    }
                    Raylib.PollInputEvents();
                    // The library's own wait spins through the end of every wait; a sleep costs nothing.
                    wait.Rest(scene);
                }

                // After the draw, so that the report's screen is the one the player sees.
                if (host.Reports is { Waiting: true } reports) reports.Write(renderer.SaveCanvas, DateTime.Now);

                if (shoot)
                {
                    if (renderer.SaveCanvas(options.ScreenshotPath!))
                    {
                        say("screenshot written to " + Path.GetFullPath(options.ScreenshotPath!));
                        return 0;
                    }
                    say("could not write the screenshot " + options.ScreenshotPath);
                    return 1;
                }
                if (!shown && drawnVersion != long.MinValue)
                {
                    shown = true;
                    host.Shown?.Invoke();
                    sound = new SoundPlayer(new RaylibAudio(), host.Scene.Log.Write);
                }
            }
            return 0;
        }
        finally
        {
            sound?.Dispose();
        }
    }
}

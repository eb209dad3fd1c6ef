using System.Diagnostics;
using System.Globalization;
using Fourhand.Client.Scene;
using Fourhand.Desktop.Hosting;
using Fourhand.Desktop.Window;
using Fourhand.EndToEnd.Tests;
using Raylib_cs;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// The CPU of one redraw of the lobby and of a game in progress with the program's own renderer, one
/// countdown changing between redraws as it does in play; the client's resident memory in each view;
/// and how many pointer moves over the view ask for a redraw. Needs a display (xvfb-run -a).
/// Run: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe redraw
/// </summary>
internal static class RedrawProbe
{
    private const int Redraws = 300;

    public static int Run()
    {
        var font = FontFinder.Find(null, out var problem);
        if (font == null)
        {
            Console.Error.WriteLine(problem);
            return 4;
        }
        using var server = ServerProcess.Start();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Fourhand");
        try
        {
            using var fonts = new Fonts(font, FontFinder.BoldBeside(font));
            using var renderer = new Renderer(fonts);
            // Drawn after every frame of play, as the window does, so that the compared canvases below
            // have been through every kind of change a game makes.
            using var client = new SteppedClient(server.BaseUrl, "Рисунок", afterFrame: s =>
            {
                renderer.FreeReleased(s);
                renderer.Draw(s, false);
            });
            client.RunUntil(() => client.Scene.Find("selector").ShownInTree && client.Requests > 3);
            Measure("lobby", client.Scene, renderer);
            var player = new WholeGamePlayer(variant: 1, seat: 2, stake: 10, raise: false);
            client.RunUntil(() => player.CardsPlayed >= 3, player.Act);
            Measure("game in progress", client.Scene, renderer);
            Hover("game in progress", client.Scene);
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void Measure(string what, Scene scene, Renderer renderer)
    {
        // A shown number that changes every second in play: a countdown, or else any short text.
        var ticking = scene.All.FirstOrDefault(e => e.ShownInTree && int.TryParse(e.Text, CultureInfo.InvariantCulture, out _))
                      ?? scene.All.First(e => e.ShownInTree && e.Text is { Length: > 0 });
        var keep = ticking.Text;
        for (var i = 0; i < 20; i++) renderer.Draw(scene, false);
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < Redraws; i++)
        {
            ticking.Text = (i % 30).ToString(CultureInfo.InvariantCulture);
            renderer.Draw(scene, false);
        }
        self.Refresh();
        var cpu = (self.TotalProcessorTime - cpu0).TotalMilliseconds / Redraws;
        ticking.Text = keep;
        renderer.Draw(scene, false);
        var partialPng = Path.Combine(Path.GetTempPath(), "fourhand-partial.png");
        var fullPng = Path.Combine(Path.GetTempPath(), "fourhand-full.png");
        renderer.SaveCanvas(partialPng);
        // The same with the whole view changed each time (a dialog shown or hidden, the focus moved).
        self.Refresh();
        var full0 = self.TotalProcessorTime;
        for (var i = 0; i < Redraws; i++)
        {
            scene.MarkDirty();
            renderer.Draw(scene, false);
        }
        self.Refresh();
        var full = (self.TotalProcessorTime - full0).TotalMilliseconds / Redraws;
        renderer.SaveCanvas(fullPng);
        // What changed, redrawn alone, must leave the very pixels a redraw of everything leaves.
        var same = File.ReadAllBytes(partialPng).AsSpan().SequenceEqual(File.ReadAllBytes(fullPng));
        Console.WriteLine("  redrawn in part and in whole: " + (same ? "the same pixels" : "DIFFERENT pixels: compare " + partialPng + " with " + fullPng));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"redraw, {what}: {cpu:0.00} ms CPU (all of the view: {full:0.00} ms), {wall.Elapsed.TotalMilliseconds / Redraws:0.00} ms wall per redraw " +
            $"({Redraws} redraws, {scene.All.Count(e => e.ShownInTree)} shown elements, '{ticking.Path}' ticking); " +
            $"client resident {ProcessMemory.Mb("VmRSS"):0.0} MB, peak {ProcessMemory.Mb("VmHWM"):0.0} MB"));
    }

    /// <summary>A pointer sweeping the canvas: how many of its moves make the view redraw.</summary>
    private static void Hover(string what, Scene scene)
    {
        var moves = 0;
        var redraws = 0;
        for (var y = 4f; y < Scene.Height; y += 8)
            for (var x = 4f; x < Scene.Width; x += 8)
            {
                var v = scene.Version;
                scene.PointerMove(x, y);
                moves++;
                if (scene.Version != v) redraws++;
            }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pointer sweep, {what}: {redraws} of {moves} moves ask for a redraw"));
    }
}

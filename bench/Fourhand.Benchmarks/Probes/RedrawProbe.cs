using System.Diagnostics;
using System.Globalization;
using Fourhand.Client.Engine;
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
        var pngs = new List<string>();
        // Drawn pictures from their recipes every time (as before the atlas), then copied from the atlas.
        foreach (var copied in new[] { false, true })
        {
            renderer.Pictures.Copied = copied;
            var how = copied ? "pictures copied" : "pictures from recipes";
            for (var i = 0; i < 20; i++)
            {
                scene.MarkDirty();
                renderer.Draw(scene, false);
            }
            var tick = 0;
            var cpu = CpuPerRedraw(out var wall, out var main, () =>
            {
                ticking.Text = (tick++ % 30).ToString(CultureInfo.InvariantCulture);
                renderer.Draw(scene, false);
            });
            ticking.Text = keep;
            renderer.Draw(scene, false);
            var partialPng = Png(renderer, what, how, "partial");
            // The same with the whole view changed each time (a dialog shown or hidden, the focus moved).
            var full = CpuPerRedraw(out _, out var fullMain, () =>
            {
                scene.MarkDirty();
                renderer.Draw(scene, false);
            });
            var fullPng = Png(renderer, what, how, "whole");
            // What changed, redrawn alone, must leave the very pixels a redraw of everything leaves.
            Console.WriteLine("  " + how + ", redrawn in part and in whole: " + Same(partialPng, fullPng));
            pngs.Add(fullPng);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"redraw, {what}, {how}: {cpu:0.00} ms CPU, {main:0.00} ms of it the drawing thread's (all of the view: {full:0.00} ms, {fullMain:0.00} ms), {wall:0.00} ms wall per redraw " +
                $"({Redraws} redraws, {scene.All.Count(e => e.ShownInTree)} shown elements, '{ticking.Path}' ticking); " +
                $"client resident {ProcessMemory.Mb("VmRSS"):0.0} MB, peak {ProcessMemory.Mb("VmHWM"):0.0} MB"));
        }
        // A picture copied from the atlas must leave the very pixels its recipe draws.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  pictures copied and drawn from recipes: {Same(pngs[0], pngs[1])} ({renderer.Pictures.Atlas.Count} pictures in the atlas, emptied {renderer.Pictures.Atlas.Emptied} times)"));
    }

    private static double CpuPerRedraw(out double wallMs, out double mainMs, Action redraw)
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        var cpu0 = self.TotalProcessorTime;
        var main0 = MainThreadMs();
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < Redraws; i++) redraw();
        self.Refresh();
        wallMs = wall.Elapsed.TotalMilliseconds / Redraws;
        mainMs = (MainThreadMs() - main0) / Redraws;
        return (self.TotalProcessorTime - cpu0).TotalMilliseconds / Redraws;
    }

    /// <summary>
    /// The processor time of this thread alone (the probe draws on its main thread): under software GL
    /// the rasteriser's own threads do most of a redraw's work, filling pixels, and this is the rest.
    /// </summary>
    private static double MainThreadMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        // Fields 14 and 15 of a task's stat, after the parenthesised name: user and system time in ticks of 1/100 s.
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) * 10.0;
    }

    private static string Png(Renderer renderer, string what, string how, string redraw)
    {
        var path = Path.Combine(Path.GetTempPath(), "fourhand-" + string.Join('-', (what + " " + how + " " + redraw).Split(' ')) + ".png");
        renderer.SaveCanvas(path);
        return path;
    }

    private static string Same(string a, string b) =>
        File.ReadAllBytes(a).AsSpan().SequenceEqual(File.ReadAllBytes(b)) ? "the same pixels" : "DIFFERENT pixels: compare " + a + " with " + b;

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

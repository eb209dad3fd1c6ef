/*
 * Starts the built program as a separate process and judges it from outside, by its exit code, its
 * output, a screenshot's pixels and the settings it stores. Tests that need a window run under
 * xvfb-run with a virtual screen of a set size, so pixel positions can be fixed numbers. Each test
 * gives the program a config folder inside its own TempDir, so no stored name or setting carries
 * over from one run to another.
 */
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using StbImageSharp;

namespace Fourhand.Desktop.Tests;

public sealed class WindowTests
{
    [XvfbFact]
    public void A_fresh_start_draws_the_name_dialog_over_the_lobby()
    {
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "shot.png");
        var (code, output) = ProgramRun.Run(
            ["xvfb-run", "-a", "-s", "-screen 0 1280x720x24",
             "dotnet", ProgramRun.ProgramDll(), "--config-dir", Path.Combine(dir.Path, "config"),
             "--screenshot", shot, "--screenshot-after", "1.5"],
            TimeSpan.FromSeconds(120));
        Assert.True(code == 0, "exit " + code + ": " + output);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Rgba At(int x, int y)
        {
            // Three bytes a pixel, row after row from the top: (100, 600) starts at (600 * 1280 +
            // 100) * 3 = 2304300.
            var i = (y * image.Width + x) * 3;
            return new Rgba(image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        }
        // The right and bottom bounds are exclusive, so 360 to 920 by 210 to 510 covers exactly
        // 560 x 300 pixels.
        int Count(int x0, int y0, int x1, int y1, Func<Rgba, bool> which)
        {
            var n = 0;
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                    if (which(At(x, y))) n++;
            return n;
        }

        // Not a blank frame: antialiased text and shapes give many colours.
        var colours = new HashSet<Rgba>();
        // Every third pixel both ways is enough to count colours, at a ninth of the work.
        for (var y = 0; y < 720; y += 3)
            for (var x = 0; x < 1280; x += 3)
                colours.Add(At(x, y));
        Assert.True(colours.Count > 40, colours.Count + " colours");

        // The dialog panel (560 x 300, centred) is mostly its own colour, around the field and the button.
        var panel = Count(360, 210, 920, 510, c => Near(c, Look.Panel, 3));
        // Centring puts the left edge at (1280 - 560) / 2 = 360 and the top at (720 - 300) / 2 =
        // 210. Six tenths of the area is 100800 pixels, which leaves room for the title, the field
        // and the button.
        Assert.True(panel > 560 * 300 * 6 / 10, panel + " panel pixels");
        Assert.True(Near(At(375, 400), Look.Panel, 3));

        // Its title is drawn in dark ink, so the font with Cyrillic letters loaded.
        var ink = Count(388, 228, 700, 270, c => c.R + c.G + c.B < 200);
        Assert.True(ink > 300, ink + " ink pixels in the title");

        // Outside the panel the view is dimmed: dark, and not the panel's colour.
        var outside = At(100, 600);
        // The three channels together stay under 150 of a possible 765.
        Assert.True(outside.R + outside.G + outside.B < 150, outside.ToString());
    }

    [Fact]
    public void With_no_display_it_says_so_and_exits_without_crashing()
    {
        using var dir = new TempDir();
        // Both display variables are passed as null, so that neither X11 nor Wayland is on offer
        // even when the tests run on a desktop.
        var (code, output) = ProgramRun.Run(
            ["dotnet", ProgramRun.ProgramDll(), "--config-dir", dir.Path, "--server", "http://127.0.0.1:9"],
            TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(3, code);
        Assert.Contains("cannot open a window: no graphical display", output, StringComparison.Ordinal);
        Assert.Contains("--headless", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The script types one letter too many and takes it back with BackSpace, so the stored name
    /// also proves that editing works. Its waits poll the log and the settings file for up to 300 x
    /// 0.1 s each, rather than trusting a fixed sleep. The closing loop sends Escape and Return up
    /// to five times and stops as soon as the process is gone.
    /// </summary>
    [XdotoolTheory]
    [InlineData("mousedown 1 sleep 0.2 mouseup 1")]
    // Press and release within one frame, as a touchpad's tap or a remote desktop gives them.
    [InlineData("click 1")]
    public void Typed_cyrillic_name_and_a_click_in_a_larger_window_store_the_name_and_escape_closes_the_dialog_then_asks_before_quitting(string click)
    {
        using var dir = new TempDir();
        var config = Path.Combine(dir.Path, "config");
        // The window is 1.25 times the canvas, so the dialog's button at (802, 448) lies at (1002, 560).
        var script = $$"""
            set -e
            dotnet '{{ProgramRun.ProgramDll()}}' --config-dir '{{config}}' --server http://127.0.0.1:9 --size 1600x900 &
            pid=$!
            wid=$(timeout 60 xdotool search --sync --name '^Fourhand$' | head -1)
            # The window shows before its first frame: input is read once the scene has made its first request.
            for i in $(seq 300); do grep -q index.mobile '{{config}}/fourhand.log' 2>/dev/null && break; sleep 0.1; done
            setxkbmap ru
            xdotool type --delay 40 'Ёжикк'
            xdotool key BackSpace
            xdotool mousemove --window "$wid" 1002 560 sleep 0.2 {{click}}
            for i in $(seq 300); do grep -q 'Ёжик' '{{config}}/settings.json' 2>/dev/null && break; sleep 0.1; done
            # Stored by the click itself, not by the Return below.
            grep -q 'Ёжик' '{{config}}/settings.json' || { echo 'the click did not press the button'; exit 7; }
            # The failed first request's error dialog takes the first Escape; the next one asks, and Enter quits.
            for i in $(seq 5); do kill -0 $pid 2>/dev/null || break; xdotool key Escape; sleep 0.5; xdotool key Return; sleep 0.5; done
            wait $pid
            """;
        // The script ends in wait, so its exit code is the program's own; 7 means the click never
        // stored the name. A program that does not quit keeps the script waiting until the 120 s
        // limit.
        var (code, output) = ProgramRun.Run(
            ["xvfb-run", "-a", "-s", "-screen 0 1600x900x24", "bash", "-c", script], TimeSpan.FromSeconds(120));
        Assert.True(code == 0, "exit " + code + ": " + output);

        using var settings = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(config, FileSettings.FileName)));
        Assert.Equal("Ёжик", settings.RootElement.GetProperty("playerName").GetString());
    }

    /// <summary>
    /// Each channel is compared by itself: with a tolerance of 3, red, green and blue may all be
    /// off by 3 at once.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}

/*
 * Checks how the command line becomes an Options object. Parse returns the options with a null
 * error, or null with a reason in the error text, so the tests for refusals look at both. A stored
 * window size comes in afterwards through UseStoredSize, which must give way to a size from the
 * command line.
 */
namespace Fourhand.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Every_option_is_read_with_its_value()
    {
        var o = Options.Parse(
            ["--server", "http://127.0.0.1:5080/", "--name", "Оля", "--config-dir", "/tmp/c",
             "--font", "/f.ttf", "--size", "800x450", "--screenshot", "s.png", "--screenshot-after", "2.5", "--bot-level", "2", "--bot-move", "0.25"], out var error)!;
        Assert.Null(error);
        // The slash at the end of the address is dropped, so paths can be added with a slash of
        // their own.
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        Assert.Equal("Оля", o.Name);
        Assert.Equal("/tmp/c", o.ConfigDir);
        Assert.False(o.Headless);
        Assert.True(Options.Parse(["--headless", "--name", "x"], out _)!.Headless);
        Assert.Equal("/f.ttf", o.FontPath);
        Assert.Equal((800, 450), (o.Width, o.Height));
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal(2.5, o.ScreenshotAfter);
        Assert.Equal(2, o.BotLevel);
        Assert.Equal(3, Options.Parse([], out _)!.BotLevel);
        Assert.Equal(TimeSpan.FromSeconds(0.25), o.BotMove);
        // The default delay is compared with the server's own default, so changing it in one place
        // only would fail here.
        Assert.Equal(new Fourhand.Server.ServerOptions().BotMoveDelay, Options.Parse([], out _)!.BotMove);
    }

    /// <summary>
    /// In order: the stored size applies, the command line wins over it, and an unreadable or
    /// missing stored size falls back to 1280x720 without an error.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "1600x900", 1600, 900)]
    [InlineData(new[] { "--size", "800x450" }, "1600x900", 800, 450)]
    [InlineData(new string[0], "huge", 1280, 720)]
    [InlineData(new string[0], null, 1280, 720)]
    public void The_stored_window_size_applies_unless_the_command_line_gives_one(string[] args, string? stored, int w, int h)
    {
        var o = Options.Parse(args, out _)!;
        o.UseStoredSize(stored);
        Assert.Equal((w, h), (o.Width, o.Height));
    }

    [Fact]
    public void An_empty_server_forgets_the_stored_one()
    {
        // The empty string and null mean different things: empty was given on purpose to drop the
        // stored server, null means the option was not given at all.
        Assert.Equal("", Options.Parse(["--server", ""], out _)!.Server);
        Assert.Null(Options.Parse([], out _)!.Server);
    }

    /// <summary>
    /// The less obvious cases: NaN is a valid double yet no usable time, a decimal comma is refused
    /// whatever the system's culture, 99999999999 does not fit an int, and 86401 lies just past the
    /// upper bound.
    /// </summary>
    [Theory]
    [InlineData("--server", "ftp://x", "http:// or https://")]
    [InlineData("--server", "127.0.0.1:5080", "http:// or https://")]
    [InlineData("--size", "1280*720", "WIDTHxHEIGHT")]
    [InlineData("--size", "-5x720", "WIDTHxHEIGHT")]
    [InlineData("--size", "99999999999x1", "WIDTHxHEIGHT")]
    [InlineData("--screenshot-after", "2,5", "seconds")]
    [InlineData("--screenshot-after", "NaN", "seconds")]
    [InlineData("--screenshot-after", "-1", "seconds")]
    [InlineData("--replay-speed", "0", "between 0.01 and 10000")]
    [InlineData("--replay-speed", "fast", "between 0.01 and 10000")]
    [InlineData("--screenshot-at", "soon", "scene time in seconds and a file")]
    [InlineData("--bot-level", "4", "1, 2 or 3")]
    [InlineData("--bot-move", "-0.5", "between 0 and 86400")]
    [InlineData("--bot-move", "86401", "between 0 and 86400")]
    [InlineData("--bot-move", "0,5", "between 0 and 86400")]
    [InlineData("--colour", "red", "unknown option")]
    public void Bad_values_are_refused_with_a_reason(string name, string value, string reason)
    {
        Assert.Null(Options.Parse([name, value], out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_needs_the_window()
    {
        // Each option is valid alone; the refusal comes from the pair, and the message names the
        // option in the way.
        Assert.Null(Options.Parse(["--headless", "--screenshot", "s.png"], out var error));
        Assert.Contains("--headless", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// --screenshot-at takes two values, a scene time and a file, and needs both a replay and the
    /// window. Recording while replaying is refused as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--screenshot-at", "3", "s.png" }, "give --replay FILE")]
    [InlineData(new[] { "--replay", "a.jsonl", "--headless", "--screenshot-at", "3", "s.png" }, "needs the window")]
    [InlineData(new[] { "--replay", "a.jsonl", "--record", "b.jsonl" }, "cannot go together")]
    public void Replay_options_that_cannot_go_together_are_refused(string[] args, string reason)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
    {
        // The option is the last argument, so there is nothing after it to read; the message names
        // it.
        Assert.Null(Options.Parse(["--name"], out var error));
        Assert.Equal("missing value for --name", error);
    }
}

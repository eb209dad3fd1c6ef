/*
 * Turns the program's argument list into one Options object, or into an error text when the
 * arguments do not hold together. Parse walks the list once from left to right, checking each
 * value as it is stored, and compares options with each other only after the last one is read. The
 * setters are private, so the values change only there and in UseStoredSize, which runs on a
 * parsed object and gives way to a size from the command line.
 */
using System.Globalization;

namespace Fourhand.Desktop;

/// <summary>The command line of the program. Other tools start it with these options: keep their names.</summary>
public sealed class Options
{
    /// <summary>
    /// The ranges and most defaults in this text are written by hand; a change to a check in Parse
    /// or to an initialiser below does not reach it.
    /// </summary>
    public const string Usage = """
        Fourhand: a card game for four players in two partnerships.

        Usage: Fourhand.Desktop [options]
          --server URL              game server to play on (stored as the "baseURL" setting);
                                    --server "" forgets it. With none stored, a game server
                                    starts inside the program and you play offline with bots.
          --name NAME               store the player name, as the name dialog does
          --config-dir DIR          folder of the settings and the log
                                    (default $XDG_CONFIG_HOME/fourhand or ~/.config/fourhand)
          --headless                no window: run the session and write the log to standard output
          --font PATH               a TrueType font with Cyrillic letters for the window's text
          --size WxH                initial window size (default 1280x720, at least 640x360)
          --bot-level N             how well the offline game's bots play: 1 plain habits,
                                    2 a small search, 3 the strongest (default 3)
          --bot-move SECONDS        how long the offline game's bots wait before each answer
                                    and move, 0 to 86400 (default 1)
          --screenshot PATH         write a PNG of the 1280x720 canvas, then exit
          --screenshot-after SECONDS  when to take it (default 2)
          --record FILE             write the session to FILE as it runs (requests, answers,
                                    input, frames), to replay it later; the setting
                                    "recordSessions": "on" records every session into the
                                    recordings folder of the config folder
          --replay FILE             run a recorded session again instead of playing: no server,
                                    the recorded answers and input; stops at the first request
                                    that differs from the recorded one. With --headless as fast
                                    as it goes, exit 0 when every request matched, 1 at a
                                    difference, 2 when the recording cannot be read
          --replay-speed N          in the window, replay N times as fast as recorded (default 1)
          --screenshot-at T PATH    with --replay: write a PNG of the canvas as it stood at
                                    T seconds of the recording's scene time, then exit
          --help                    this text
        """;

    /// <summary>
    /// Null when the option was absent, empty when it was given as "" to forget the stored server:
    /// code reading it must keep the two apart.
    /// </summary>
    public string? Server { get; private set; }
    public int BotLevel { get; private set; } = Fourhand.Server.Bots.BotLevels.Default;

    /// <summary>The offline server's own default unless given: the same wait as a server started alone.</summary>
    public TimeSpan BotMove { get; private set; } = new Fourhand.Server.ServerOptions().BotMoveDelay;
    public string? Name { get; private set; }
    public string? ConfigDir { get; private set; }
    public bool Headless { get; private set; }
    public string? FontPath { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>
    /// Filled by --screenshot and by --screenshot-at alike; the later one on the command line wins.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    public double ScreenshotAfter { get; private set; } = 2;
    public bool Help { get; private set; }
    public string? RecordPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public double ReplaySpeed { get; private set; } = 1;
    /// <summary>
    /// Seconds of scene time, set together with ScreenshotPath. Null means no moment in a recording
    /// was asked for.
    /// </summary>
    public double? ScreenshotAt { get; private set; }

    /// <summary>Redraw every frame even when nothing changed; only there to measure what idling saves.</summary>
    public bool RedrawAlways { get; private set; }

    /// <summary>Null with an error text when the arguments are not understood.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Options without a value end in continue, which goes on with the for loop and skips
            // the value handling below. A new flag belongs here, or it would swallow the argument
            // after it.
            switch (name)
            {
                case "-h" or "--help": o.Help = true; continue;
                case "--headless": o.Headless = true; continue;
                case "--redraw-always": o.RedrawAlways = true; continue;
            }
            if (i + 1 >= args.Count)
            {
                error = name.StartsWith('-') ? "missing value for " + name : "unknown argument " + name;
                return null;
            }
            // Moving the index here keeps the loop from reading the value as an option. The value
            // is taken as it comes, even with a leading dash, and a repeated option overwrites the
            // earlier one.
            var value = args[++i];
            switch (name)
            {
                case "--server":
                    // An empty value skips the address check because it is the request to forget
                    // the server.
                    if (value.Length > 0 && !IsHttpUrl(value))
                    {
                        error = "--server needs an http:// or https:// address, not " + value;
                        return null;
                    }
                    o.Server = value.TrimEnd('/');
                    break;
                case "--name": o.Name = value; break;
                case "--bot-level":
                    // NumberStyles.None admits digits only, so "+2" and " 2" are refused. The
                    // limits come from BotLevels but the error text spells the levels out, so the
                    // two must change together.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                        || level < Fourhand.Server.Bots.BotLevels.Lowest || level > Fourhand.Server.Bots.BotLevels.Highest)
                    {
                        error = "--bot-level needs 1, 2 or 3, not " + value;
                        return null;
                    }
                    o.BotLevel = level;
                    break;
                case "--bot-move":
                    // Fractions count: 0.5 waits half a second, and 0 is allowed.
                    if (!TryParseNumber(value, 0, 86_400, out var move))
                    {
                        error = "--bot-move needs seconds between 0 and 86400, not " + value;
                        return null;
                    }
                    o.BotMove = TimeSpan.FromSeconds(move);
                    break;
                case "--config-dir": o.ConfigDir = value; break;
                case "--font": o.FontPath = value; break;
                case "--screenshot": o.ScreenshotPath = value; break;
                case "--record": o.RecordPath = value; break;
                case "--replay": o.ReplayPath = value; break;
                case "--replay-speed":
                    // The lower limit is above zero, so the speed can never be 0 or negative.
                    if (!TryParseNumber(value, 0.01, 10000, out var speed))
                    {
                        error = "--replay-speed needs a number between 0.01 and 10000, not " + value;
                        return null;
                    }
                    o.ReplaySpeed = speed;
                    break;
                case "--screenshot-at":
                    // The one option with two values. The index stands on the time here, so one
                    // more argument must follow for the file; line "--screenshot-at 12.5" alone
                    // ends in the error.
                    if (!TryParseNumber(value, 0, 1e7, out var at) || i + 1 >= args.Count)
                    {
                        error = "--screenshot-at needs the scene time in seconds and a file, such as --screenshot-at 12.5 shot.png";
                        return null;
                    }
                    o.ScreenshotAt = at;
                    o.ScreenshotPath = args[++i];
                    break;
                case "--screenshot-after":
                    // The finite check is needed: NaN is neither below 0 nor above 3600 and would
                    // pass both comparisons.
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var after)
                        || !double.IsFinite(after) || after < 0 || after > 3600)
                    {
                        error = "--screenshot-after needs seconds between 0 and 3600, not " + value;
                        return null;
                    }
                    o.ScreenshotAfter = after;
                    break;
                case "--size":
                    if (!TryParseSize(value, out var w, out var h))
                    {
                        error = "--size needs WIDTHxHEIGHT such as 1280x720, not " + value;
                        return null;
                    }
                    (o.Width, o.Height) = (w, h);
                    o.sizeGiven = true;
                    break;
                default:
                    error = "unknown option " + name;
                    return null;
            }
        }
        // These checks wait for the end of the loop so that the order of the options does not
        // matter. ScreenshotPath covers both screenshot options; ScreenshotAt tells which one to
        // name in the error.
        if (o.Headless && o.ScreenshotPath != null)
        {
            error = (o.ScreenshotAt != null ? "--screenshot-at" : "--screenshot") + " needs the window; leave out --headless";
            return null;
        }
        if (o.ScreenshotAt != null && o.ReplayPath == null)
        {
            error = "--screenshot-at takes its moment from a recording: give --replay FILE";
            return null;
        }
        if (o.ReplayPath != null && o.RecordPath != null)
        {
            error = "--record and --replay cannot go together";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Both limits are inclusive. The invariant culture makes "1.5" mean the same on every system,
    /// and "1,5" is refused. The out value may be set even when the result is false.
    /// </summary>
    private static bool TryParseNumber(string s, double min, double max, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
        && double.IsFinite(value) && value >= min && value <= max;

    /// <summary>
    /// The scheme check matters beyond files and the like: "localhost:5000" parses as an absolute
    /// address whose scheme is "localhost".
    /// </summary>
    private static bool IsHttpUrl(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Tells an explicit --size 1280x720 from the untouched default, which the numbers alone
    /// cannot.
    /// </summary>
    private bool sizeGiven;

    /// <summary>The window size kept by the settings dialog, unless the command line gave one; a bad one is passed over.</summary>
    public void UseStoredSize(string? stored)
    {
        // Width and height change together or not at all.
        if (!sizeGiven && stored != null && TryParseSize(stored, out var w, out var h)) (Width, Height) = (w, h);
    }

    private static bool TryParseSize(string s, out int w, out int h)
    {
        // Assigned first because the chain below may stop before either number is parsed.
        w = h = 0;
        var x = s.IndexOf('x', StringComparison.Ordinal);
        // "1280x720" splits at index 4 into 1280 and 720. No x gives -1 and "x720" gives 0, both
        // refused; "800x600x2" fails on "600x2". After a failure one number may already be set, so
        // callers read them only on true.
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 160 and <= 16384 && h is >= 90 and <= 16384;
    }
}

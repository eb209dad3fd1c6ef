/*
 * Measures how the client copes with very large or odd answers, and prints one table row per case.
 * RunAll writes the table's head and starts this same program once per case; the child's Run
 * builds the answer, serves it from a server inside its own process, and steps the scene frame by
 * frame until the client has polled on or time runs out. The server's handler and the frame loop
 * share the request counters, hence the interlocked and volatile access. The child's standard
 * output is the row that RunAll passes on.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;
using Fourhand.Client;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// The real client scene, with the real HTTP port and real time, against a loopback server that
/// answers its first poll with one large or hostile answer and every later poll with "[]". Each
/// case runs in a process of its own, so that the peak resident memory is that case's; the figures
/// are the longest frame, the peak RSS, and how the client came out of it.
/// Run: dotnet run -c Release --project bench/Fourhand.Benchmarks -- probe huge-answers
/// </summary>
internal static class HugeAnswerProbe
{
    /// <summary>
    /// Each name is passed to a child process and must have an arm in Answer, which throws for a
    /// name it doesn't know.
    /// </summary>
    public static readonly string[] Cases = ["lobby-5000", "lobby-max-events", "quiet-max-events", "empty-events", "null-events", "presents", "friends", "spots", "oversized"];

    /// <summary>
    /// The default size for Fill: 64 bytes under 8 MiB, which is 8,388,544. The oversized case adds
    /// 1 MiB to it.
    /// </summary>
    private const int Bytes = 8 * 1024 * 1024 - 64;

    public static int RunAll()
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(HugeAnswerProbe).Assembly.Location;
        Console.WriteLine("| answer | bytes | longest frame ms before it (start-up) | longest frame ms from it on | frames over 100 ms | peak RSS MB | asked | error dialog | polls after |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var c in Cases)
        {
            // Run through the dotnet host, the process path is the host itself, so the assembly
            // must come first among the arguments, quoted in case its path has spaces. Started as
            // its own executable, the program needs just the probe's arguments.
            using var p = Process.Start(new ProcessStartInfo(self, (self.EndsWith("dotnet", StringComparison.Ordinal) ? "\"" + dll + "\" " : "") + "probe huge-answer " + c)
            {
                // Standard error isn't redirected, so the PROBE_DEBUG lines go to the console and
                // stay out of the table.
                RedirectStandardOutput = true,
            })!;
            // Read to the end before waiting: a child that filled the pipe while nobody read it
            // would never exit.
            Console.WriteLine(p.StandardOutput.ReadToEnd().Trim());
            p.WaitForExit();
        }
        return 0;
    }

    /// <summary>
    /// The Repeat cases are sized by number of events, the Fill cases by bytes, which packs in as
    /// many tiny items as fit.
    /// </summary>
    public static string Answer(string kind) => kind switch
    {
        "lobby-5000" => Repeat(5000, i => "{\"data\":{\"game\":" + (i + 1).ToString(CultureInfo.InvariantCulture) +
                                          ",\"variant\":1,\"stake\":100,\"spots\":[1,0,3,0]},\"event1\":\"gameCreatedA\"}"),
        "lobby-max-events" => Repeat(WireReader.MaxEvents, i => "{\"data\":{\"game\":" + (i + 1).ToString(CultureInfo.InvariantCulture) +
                                          ",\"variant\":1,\"stake\":100,\"spots\":[1,0,3,0]},\"event1\":\"gameCreatedA\"}"),
        "quiet-max-events" => Repeat(WireReader.MaxEvents, i => "{\"data\":{\"spot\":2,\"text\":\"" + new string('я', 150) + "\",\"player\":{\"first_name\":\"Игрок " +
                                          i.ToString(CultureInfo.InvariantCulture) + "\"}},\"event1\":\"gameEggedG\"}"),
        "empty-events" => Fill("[", "{}", "]"),
        "null-events" => Fill("[", "null", "]"),
        "presents" => Fill("[{\"event1\":\"gameEggedG\",\"data\":{\"presents\":[", "{}", "]}}]"),
        "friends" => Fill("[{\"event1\":\"gameEggedG\",\"data\":{\"friendsList\":[", "{}", "]}}]"),
        "spots" => Fill("[{\"event1\":\"gameEggedG\",\"data\":{\"spots\":[", "1", "]}}]"),
        "oversized" => Fill("[", "{}", "]", Bytes + 1024 * 1024),
        _ => throw new ArgumentException("no such case: " + kind),
    };

    private static string Repeat(int n, Func<int, string> one)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < n; i++) sb.Append(i == 0 ? "" : ",").Append(one(i));
        return sb.Append(']').ToString();
    }

    private static string Fill(string head, string item, string tail, int bytes = Bytes)
    {
        // Each item is charged a comma, though the first has none, so the text never exceeds the
        // size asked for. For "{}" between brackets: (8,388,544 - 2) / 3 gives 2,796,180 items and
        // 8,388,541 characters. Characters equal bytes only while head, item and tail are ASCII.
        var n = (bytes - head.Length - tail.Length) / (item.Length + 1);
        var sb = new StringBuilder(bytes);
        sb.Append(head);
        for (var i = 0; i < n; i++) sb.Append(i == 0 ? "" : ",").Append(item);
        return sb.Append(tail).ToString();
    }

    public static int Run(string kind)
    {
        // Built and encoded before the scene exists, so this work falls in no measured frame.
        var huge = Encoding.UTF8.GetBytes(Answer(kind));
        var asked = 0;
        var polls = 0;
        // The request line that gets the large answer. CompareExchange returns null just for the
        // request that stores its line here, so one line alone is chosen even if two requests
        // arrive together.
        string? hostile = null;
        var first = "[{\"event1\":\"selectorEnteredP\",\"data\":{\"sessionId\":\"s1\",\"playerId\":\"p1\",\"gameId\":\"\",\"player\":{\"first_name\":\"Оля\"}}}]";
        // The start page and error reports are answered first, so neither can be taken for the
        // first poll or raise a counter.
        using var server = new RawHttpServer(line =>
        {
            if (line.Contains("index.mobile.php", StringComparison.Ordinal) || line.Contains("action=logError", StringComparison.Ordinal))
                return RawHttpServer.Answer(200, line.Contains("index", StringComparison.Ordinal) ? first : "[]");
            // The first poll gets the large answer, and so does every repeat of that same request.
            if (Interlocked.CompareExchange(ref hostile, line, null) == null || line == hostile)
            {
                Interlocked.Increment(ref asked);
                return RawHttpServer.Answer(200, huge);
            }
            // Counts requests other than the chosen one, so a client that keeps repeating the
            // large request makes no progress here and the loop runs to its time limit.
            Interlocked.Increment(ref polls);
            return RawHttpServer.Answer(200, "[]");
        });
        var folder = Directory.CreateTempSubdirectory("fourhand-huge-").FullName;
        using var http = new HttpClientPort();
        using var log = new FileLog(folder);
        var settings = new Dictionary<string, string> { ["baseURL"] = server.Base, ["playerName"] = "Оля" };
        var scene = SceneBuilder.Build(new Ports
        {
            Http = http,
            Images = new NoImages(),
            Settings = new DictionarySettings(settings),
            Device = new FixedDevice("probe"),
            Log = log,
            Random = new SystemRandom(),
            App = new NoApp(),
            Clock = new RealClock(),
        });

        var longest = 0.0;
        var longestAtStart = 0.0;
        var slow = 0;
        var watch = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        // Until the large answer is behind it and two more polls went out, or 60 s.
        while (watch.Elapsed.TotalSeconds < 60 && Volatile.Read(ref polls) < 2)
        {
            Thread.Sleep(16);
            // Restarted after the sleep, so a frame's figure covers scene.Frame() alone.
            frame.Restart();
            scene.Frame();
            var ms = frame.Elapsed.TotalMilliseconds;
            // Read after the frame, so a frame during which the large request reached the server
            // already counts as "from it on". Earlier frames go to the start-up figure and are
            // left out of the slow count.
            if (Volatile.Read(ref asked) == 0)
            {
                longestAtStart = Math.Max(longestAtStart, ms);
                continue;
            }
            longest = Math.Max(longest, ms);
            if (ms > 100) slow++;
            if (ms > 30 && Environment.GetEnvironmentVariable("PROBE_DEBUG") != null)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kind}: frame {ms:F0} ms at {watch.Elapsed.TotalSeconds:F2} s, polls {polls}, asked {asked}, gc0 {GC.CollectionCount(0)} gc2 {GC.CollectionCount(2)}"));
        }
        // The dialog's state when the loop ends, not whether it was ever shown.
        var dialog = scene.Find("alerts/errorDialog").ShownInTree;
        using var me = Process.GetCurrentProcess();
        // The peak is the whole process's: it includes the loopback server and the prepared answer
        // as well as the client.
        me.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {kind} | {huge.Length} | {longestAtStart:F0} | {longest:F0} | {slow} | {me.PeakWorkingSet64 / 1048576.0:F0} | {asked} | {(dialog ? "yes" : "no")} | {polls} |"));
        Directory.Delete(folder, recursive: true);
        return 0;
    }

    private sealed class DictionarySettings(Dictionary<string, string> values) : ISettings
    {
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
    }

    private sealed class FixedDevice(string id) : IDeviceIdPort
    {
        public string DeviceId => id;
    }

    /// <summary>
    /// Quit and reload do nothing, so a client that asks for either goes on in the same scene and
    /// is still measured.
    /// </summary>
    private sealed class NoApp : IAppHost
    {
        public void Quit() { }
        public void ReloadScene() { }
    }

    private sealed class NoImages : IImagePort
    {
        /// <summary>
        /// The request has already failed when the caller receives it, so no picture goes over the
        /// network or adds to the memory figure.
        /// </summary>
        public ImageRequest Download(string url)
        {
            var r = new ImageRequest(url);
            r.Fail("no pictures here");
            return r;
        }
    }
}

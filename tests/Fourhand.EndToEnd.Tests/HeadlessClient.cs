using System.Collections.Concurrent;
using System.Diagnostics;
using Fourhand.Client.Scene;
using Fourhand.Client.Session;
using Fourhand.Server;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// The program's own scene, headless, with the program's own HTTP and picture ports, against the
/// reference server on loopback. Frames run on the test thread.
///
/// Use:
/// <code>
/// await using var c = await HeadlessClient.StartAsync(name: "Оля");
/// c.RunUntil(() => c.Transport.sessionId != null, "the lobby");
/// c.Tap("selector/header/createButton");
/// </code>
/// The scene's clock is real time, except that when nothing is in flight it jumps to the next wake
/// of a routine: the half-second poll pause and the countdowns cost no waiting, while every request
/// is a real round trip. RunUntil gives up after 30 s of real time and fails with the log's tail.
/// A second player on the same server: <c>HeadlessClient.Join(first.Server, "Дима")</c>.
/// </summary>
public sealed class HeadlessClient : IAsyncDisposable
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    private readonly HttpClientPort httpPort = new();
    private readonly DownloadingImagePort imagePort = new();
    private readonly Tracked tracked;
    private readonly SkippingClock clock = new();
    private readonly bool ownsServer;

    private HeadlessClient(EmbeddedServer server, bool ownsServer, string? name, string device)
    {
        Server = server;
        this.ownsServer = ownsServer;
        tracked = new Tracked(httpPort, imagePort);
        Settings.Set("baseURL", server.BaseUrl);
        if (name != null) Settings.Set("playerName", name);
        ports = new Ports
        {
            Http = tracked,
            Images = tracked,
            Settings = Settings,
            Device = new Device(device),
            Log = Log,
            Random = new SystemRandom(),
            App = new App(this),
            Clock = clock,
        };
        Scene = SceneBuilder.Build(ports);
        Frame();
    }

    private readonly Ports ports;
    private bool reloadAsked;

    public EmbeddedServer Server { get; }

    /// <summary>The scene; a reload (the scene's own request) replaces it at the end of that frame, as the program does.</summary>
    public Scene Scene { get; private set; }

    public int Quits { get; private set; }
    public int Reloads { get; private set; }
    public MemorySettings Settings { get; } = new();
    public LogLines Log { get; } = new();

    public Transport Transport => Scene.Find("transport").Get<Transport>();
    public Element Controllers => Scene.Find("gameController");
    public T Controller<T>() where T : class => Controllers.Get<T>();

    /// <summary>Every poll and action query sent so far (error reports aside), session included.</summary>
    public IReadOnlyList<string> Queries => tracked.Queries(errorReports: false);

    /// <summary>Every logError query sent so far.</summary>
    public IReadOnlyList<string> ErrorReports => tracked.Queries(errorReports: true);

    /// <summary>Test settings for the server: an in-memory store, bots that move at once, no console.</summary>
    public static ServerOptions TestServer() => new()
    {
        DatabasePath = ":memory:",
        BotJoinDelay = TimeSpan.FromSeconds(1),
        BotMoveDelay = TimeSpan.Zero,
        ConsoleLog = false,
    };

    /// <summary>Starts a server of its own (TestServer() unless given) and a client; null name shows the name dialog.</summary>
    public static async Task<HeadlessClient> StartAsync(string? name = "Оля", ServerOptions? server = null, string? device = null)
    {
        var s = await EmbeddedServer.StartAsync(server ?? TestServer()).ConfigureAwait(false);
        return new HeadlessClient(s, ownsServer: true, name, device ?? NewDevice());
    }

    /// <summary>Another client on a running server; the server stays with its owner.</summary>
    public static HeadlessClient Join(EmbeddedServer server, string? name, string? device = null) =>
        new(server, ownsServer: false, name, device ?? NewDevice());

    private static string NewDevice() => "e2e-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>Runs frames until the condition holds; fails after 30 s of real time with the log's tail.</summary>
    public void RunUntil(Func<bool> condition, string what = "the condition")
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Bound) Assert.Fail("no " + what + " within " + Bound.TotalSeconds + " s; the log ends:\n" + Log.Tail(40));
            if (tracked.InFlight)
            {
                // A real round trip: wait for it, never longer than the bound.
                SpinWait.SpinUntil(() => tracked.AnyDone, TimeSpan.FromMilliseconds(200));
            }
            else if (Scene.Routines.NextWake() is double next && next > clock.Now)
            {
                clock.SkipTo(next);
            }
            Frame();
        }
    }

    /// <summary>Lets the given scene seconds pass (skipping idle waits), answering whatever comes meanwhile.</summary>
    public void RunFor(double seconds)
    {
        var end = clock.Now + seconds;
        RunUntil(() => clock.Now >= end, seconds + " s of scene time");
    }

    public void Frame()
    {
        Scene.Frame();
        Scene.TakeReleasedPictures();
        if (!reloadAsked) return;
        reloadAsked = false;
        Reloads++;
        Scene.Routines.StopAll();
        Scene = SceneBuilder.Build(ports);
        Scene.Frame();
    }

    public Element E(string path) => Scene.Find(path);
    public string? Text(string path) => E(path).Text;
    public bool Shown(string path) => E(path).ShownInTree;

    /// <summary>Taps an element at its centre as a pointer would; fails when it is hidden or covered.</summary>
    public void Tap(string path)
    {
        if (!TryTap(path))
            Assert.Fail(path + (Shown(path) ? " is covered by " + Scene.HitTest(Centre(path).X, Centre(path).Y)?.Path : " is not shown"));
    }

    /// <summary>Taps when the element is shown and on top; says whether it did.</summary>
    public bool TryTap(string path)
    {
        var e = Scene.TryFind(path);
        if (e == null || !e.ShownInTree) return false;
        var (x, y) = Centre(path);
        if (Scene.HitTest(x, y) != e) return false;
        Scene.PointerDown(x, y);
        Scene.PointerUp(x, y);
        Frame();
        return true;
    }

    /// <summary>Puts text into an input field as typed.</summary>
    public void Type(string path, string text) => E(path).Input!.Text = text;

    private (float X, float Y) Centre(string path)
    {
        var r = E(path).Rect;
        return (r.X + r.W / 2, r.Y + r.H / 2);
    }

    public async ValueTask DisposeAsync()
    {
        Scene.Routines.StopAll();
        SpinWait.SpinUntil(() => !tracked.InFlight, TimeSpan.FromSeconds(5));
        httpPort.Dispose();
        imagePort.Dispose();
        if (ownsServer) await Server.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>The real ports, with a record of what was sent and what is still in flight.</summary>
    private sealed class Tracked(IHttpPort http, IImagePort images) : IHttpPort, IImagePort
    {
        private readonly ConcurrentQueue<HttpRequest> sent = new();
        private readonly ConcurrentQueue<ImageRequest> downloads = new();
        private int doneSeen;

        public HttpRequest Get(string url)
        {
            var r = http.Get(url);
            sent.Enqueue(r);
            return r;
        }

        public ImageRequest Download(string url)
        {
            var r = images.Download(url);
            downloads.Enqueue(r);
            return r;
        }

        public bool InFlight => sent.Any(r => !r.IsDone) || downloads.Any(r => !r.IsDone);

        /// <summary>True once more requests have finished than when last asked.</summary>
        public bool AnyDone
        {
            get
            {
                var done = sent.Count(r => r.IsDone) + downloads.Count(r => r.IsDone);
                if (done == doneSeen) return false;
                doneSeen = done;
                return true;
            }
        }

        public IReadOnlyList<string> Queries(bool errorReports) =>
            sent.Where(r => r.Url.Contains("/action.php?", StringComparison.Ordinal) &&
                            r.Url.Contains("action=logError", StringComparison.Ordinal) == errorReports)
                .Select(r => r.Url[(r.Url.IndexOf('?', StringComparison.Ordinal) + 1)..])
                .ToList();
    }

    /// <summary>Real time, plus the idle waits that were skipped.</summary>
    private sealed class SkippingClock : IClock
    {
        private readonly Stopwatch watch = Stopwatch.StartNew();
        private double skipped;

        public double Now => watch.Elapsed.TotalSeconds + skipped;

        public void SkipTo(double t) => skipped += Math.Max(0, t - Now);
    }

    public sealed class MemorySettings : ISettings
    {
        private readonly ConcurrentDictionary<string, string> values = new();
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
    }

    public sealed class LogLines : ILog
    {
        private readonly ConcurrentQueue<string> lines = new();
        public IReadOnlyList<string> All => lines.ToList();
        public void Write(string line) => lines.Enqueue(line);
        public string Tail(int n) => string.Join("\n", lines.TakeLast(n));
    }

    private sealed class Device(string id) : IDeviceIdPort
    {
        public string DeviceId { get; } = id;
    }

    private sealed class App(HeadlessClient client) : IAppHost
    {
        public void Quit() => client.Quits++;
        public void ReloadScene() => client.reloadAsked = true;
    }
}

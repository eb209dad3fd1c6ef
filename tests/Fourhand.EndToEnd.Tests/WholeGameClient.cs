using System.Text.Json;
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client;
using Fourhand.Server;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// The real client scene, headless, against the real server on loopback, on one stepped clock:
/// the scene's clock and the server's move together, so the half-second poll pause and the bots'
/// delays pass at once, while every request is a real round trip that is waited for.
/// More players join the same server and clock with <see cref="Join"/>; the first one owns the server
/// and, when disposed, disposes the others with it.
/// </summary>
public sealed class WholeGameClient : IAsyncDisposable
{
    private readonly HttpClientPort http = new();
    private readonly DownloadingImagePort images = new();
    private readonly World world;
    private readonly Tracking port;
    private readonly AnswerLog log = new();
    private readonly Ports ports;
    private bool reloadAsked;
    private bool disposed;

    private WholeGameClient(World world, string? name, string device, Func<Ports, Ports>? decorate = null)
    {
        this.world = world;
        port = new Tracking(http);
        Settings.Set("baseURL", world.Server.BaseUrl);
        if (name != null) Settings.Set("playerName", name);
        ports = new Ports
        {
            Http = port,
            Images = images,
            Settings = Settings,
            Device = new FixedDevice(device),
            Log = log,
            Random = new SystemRandom(7),
            App = new App(this),
            Clock = world.Clock,
        };
        if (decorate != null) ports = decorate(ports);
        Scene = SceneBuilder.Build(ports);
        world.Clients.Add(this);
        Frame();
    }

    public EmbeddedServer Server => world.Server;

    /// <summary>The scene; a reload (the scene's own request) replaces it at the end of that frame, as the program does.</summary>
    public Scene Scene { get; private set; }

    public double SceneSeconds => world.Clock.Now;
    public ISettings Settings { get; } = new MemorySettings();
    public Transport Transport => Scene.Find("transport").Get<Transport>();
    public int Reloads { get; private set; }
    public int Quits { get; private set; }

    /// <summary>Every event the client has handled, in order, as name and payload.</summary>
    public IReadOnlyList<(string name, JsonElement data)> Events => log.Events;

    /// <summary>Every line the client has logged.</summary>
    public IReadOnlyList<string> LogLines => log.Lines;

    /// <summary>Every URL the client has requested, in order.</summary>
    public IReadOnlyList<string> Sent => port.Sent;

    /// <summary>How many of each event the client has handled since it started.</summary>
    public int Count(string name) => log.Counts.GetValueOrDefault(name);

    /// <summary>Forgets the handled events, log lines and URLs (long runs keep only the counts).</summary>
    public void ClearEvents()
    {
        log.Events.Clear();
        log.Lines.Clear();
        port.Sent.Clear();
    }

    /// <summary>
    /// The next request whose URL matches is not waited for (the server holds its answer): the client
    /// sees it time out on the stepped clock and sends it again.
    /// </summary>
    public void LeaveUnanswered(Func<string, bool> match) => port.Unwaited = match;

    public int Requests => port.Requests;
    public int ErrorReports => port.ErrorReports;

    /// <summary>
    /// A server with no bot delays and short limits, running on this client's clock; a null name
    /// starts at the name dialog. <paramref name="decorate"/> may put something between the scene and its ports.
    /// </summary>
    public static async Task<WholeGameClient> StartAsync(string? name = "Оля", string device = "e2e-device", int seed = 5,
        string database = ":memory:", TimeSpan? botJoinDelay = null, Func<Ports, Ports>? decorate = null, TimeSpan? roundPause = null)
    {
        var time = new SteppedTime();
        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = database,
            Time = time,
            BotJoinDelay = botJoinDelay ?? TimeSpan.FromSeconds(1),
            BotMoveDelay = TimeSpan.Zero,
            BotLevel = 1,
            RoundPause = roundPause ?? TimeSpan.Zero,
            MoveTimeLimit = TimeSpan.FromSeconds(30),
            RandomSeed = seed,
            ConsoleLog = false,
        }).ConfigureAwait(false);
        return new WholeGameClient(new World(server, time), name, device, decorate);
    }

    /// <summary>Another player, on a device of his own, on this client's server and clock; his first request goes out at once.</summary>
    public WholeGameClient Join(string? name, string device) => new(world, name, device);

    /// <summary>
    /// Runs frames of every client on the server until <paramref name="done"/> holds, letting this
    /// client's player act after each one. Waits for answers in real time (bounded), and otherwise
    /// steps both clocks to the next wake. The run fails after <paramref name="maxSceneSeconds"/> more
    /// seconds of scene time. It runs on the calling thread; the task it returns is already complete.
    /// </summary>
    public Task RunUntil(Func<bool> done, Func<Scene, bool>? act = null, double maxSceneSeconds = 7200)
    {
        var clock = world.Clock;
        var limit = clock.Now + maxSceneSeconds;
        var acts = 0;
        while (!done())
        {
            if (clock.Now > limit) throw new TimeoutException($"not done after {clock.Now:0} s of scene time");
            if (act != null && act(Scene))
            {
                // A screen answers a tap by a request or a change; a player who taps on and on has found neither.
                if (++acts > 200) throw new InvalidOperationException("the player keeps tapping and nothing comes of it");
                continue;
            }
            acts = 0;
            if (world.Clients.Exists(c => c.port.InFlight))
            {
                foreach (var c in world.Clients)
                    if (!c.port.WaitIdle(TimeSpan.FromSeconds(10))) throw new TimeoutException("the server did not answer within 10 s");
                FrameAll();
                continue;
            }
            var next = world.Clients.Select(c => c.Scene.Routines.NextWake()).Min();
            var step = next is double t ? Math.Clamp(t - clock.Now, 0, 1) : 0.5;
            clock.Now += step;
            world.Time.Advance(TimeSpan.FromSeconds(step));
            Server.Tick();
            FrameAll();
        }
        return Task.CompletedTask;
    }

    private void FrameAll()
    {
        foreach (var c in world.Clients) c.Frame();
    }

    /// <summary>A frame as the headless program runs it: pictures no element shows any more are let go.</summary>
    private void Frame()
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

    public bool Shown(string path) => Scene.Find(path).ShownInTree;
    public string? Text(string path) => Scene.Find(path).Text;

    /// <summary>Puts text into an input field as typed.</summary>
    public void Type(string path, string text) => Scene.Find(path).Input!.Text = text;

    /// <summary>Taps as a pointer would, at the element's centre; fails when it is hidden or covered.</summary>
    public void Tap(string path)
    {
        if (!TryTap(path))
            throw new InvalidOperationException(path + " cannot be tapped: " + (Shown(path) ? "covered" : "hidden"));
    }

    /// <summary>Taps when the element is shown and on top; says whether it did.</summary>
    public bool TryTap(string path)
    {
        if (!TryTap(Scene, path, frame: false)) return false;
        Frame();
        return true;
    }

    /// <summary>
    /// A tap at the element's centre, when it is shown and nothing lies over it, as a pointer
    /// would give it; then one frame of that scene unless the caller runs its own.
    /// </summary>
    public static bool TryTap(Scene scene, string path, bool frame = true)
    {
        var e = scene.TryFind(path);
        if (e is not { ShownInTree: true }) return false;
        var (x, y) = (e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H / 2);
        if (scene.HitTest(x, y) != e) return false;
        scene.PointerDown(x, y);
        scene.PointerUp(x, y);
        if (frame) scene.Frame();
        return true;
    }

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        Scene.Routines.StopAll();
        port.WaitIdle(TimeSpan.FromSeconds(5));
        if (world.Clients[0] == this)
        {
            foreach (var c in world.Clients.Skip(1)) await c.DisposeAsync().ConfigureAwait(false);
            await Server.DisposeAsync().ConfigureAwait(false);
        }
        http.Dispose();
        images.Dispose();
    }

    /// <summary>The server and the clock every client on it shares.</summary>
    private sealed class World(EmbeddedServer server, SteppedTime time)
    {
        public EmbeddedServer Server => server;
        public SteppedTime Time => time;
        public ManualClock Clock { get; } = new();
        public List<WholeGameClient> Clients { get; } = [];
    }

    /// <summary>The server's clock: the same instant for every table, moved only by the client's steps.</summary>
    private sealed class SteppedTime : TimeProvider
    {
        private readonly Lock gate = new();
        private DateTimeOffset now = new(2026, 12, 23, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow()
        {
            lock (gate) return now;
        }

        public void Advance(TimeSpan t)
        {
            lock (gate) now += t;
        }
    }

    /// <summary>The program's own HTTP port, counting what goes out and knowing what is still in flight.</summary>
    private sealed class Tracking(IHttpPort inner) : IHttpPort
    {
        private readonly List<HttpRequest> pending = [];

        public List<string> Sent { get; } = [];
        public int Requests { get; private set; }
        public int ErrorReports { get; private set; }
        public Func<string, bool>? Unwaited { get; set; }

        public HttpRequest Get(string url)
        {
            var request = inner.Get(url);
            Sent.Add(url);
            Requests++;
            if (url.Contains("action=logError", StringComparison.Ordinal)) ErrorReports++;
            if (Unwaited?.Invoke(url) == true) Unwaited = null;
            else pending.Add(request);
            return request;
        }

        public bool InFlight
        {
            get
            {
                pending.RemoveAll(r => r.IsDone);
                return pending.Count > 0;
            }
        }

        /// <summary>Waits for the answers in flight, up to the limit; false when one is still missing.</summary>
        public bool WaitIdle(TimeSpan limit)
        {
            // A loopback answer takes a fraction of a millisecond: yield rather than sleep while it comes.
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var spin = new SpinWait();
            while (!pending.TrueForAll(r => r.IsDone))
            {
                if (watch.Elapsed > limit) return false;
                spin.SpinOnce(sleep1Threshold: -1);
            }
            return true;
        }
    }

    /// <summary>Reads each answer the client logs just before it handles it.</summary>
    private sealed class AnswerLog : ILog
    {
        public List<(string name, JsonElement data)> Events { get; } = [];
        public Dictionary<string, int> Counts { get; } = [];
        public List<string> Lines { get; } = [];

        public void Write(string line)
        {
            Lines.Add(line);
            if (!line.StartsWith('[')) return;
            try
            {
                using var doc = JsonDocument.Parse(line);
                foreach (var e in doc.RootElement.EnumerateArray())
                {
                    var name = e.GetProperty("event1").GetString() ?? "";
                    Counts[name] = Counts.GetValueOrDefault(name) + 1;
                    Events.Add((name, e.TryGetProperty("data", out var d) ? d.Clone() : default));
                }
            }
            catch (JsonException)
            {
                // Not an answer after all; the client reports unreadable answers on its own.
            }
        }
    }

    private sealed class MemorySettings : ISettings
    {
        private readonly Dictionary<string, string> values = [];
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
    }

    private sealed class FixedDevice(string id) : IDeviceIdPort
    {
        public string DeviceId => id;
    }

    private sealed class App(WholeGameClient client) : IAppHost
    {
        public void Quit() => client.Quits++;
        public void ReloadScene() => client.reloadAsked = true;
    }
}

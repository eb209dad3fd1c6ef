/*
 * Runs several headless game clients against one embedded server, in steps driven by the test
 * rather than by real time. StartAsync brings up the server, Join adds a LobbyClient with its own
 * scene, ports and settings, and RunUntil moves server and clients forward together. Each client's
 * LoopbackHttp counts its unanswered requests, and RunUntil waits for that count to reach zero
 * before it moves the clock, so a slow answer costs real time but no scene time.
 */
using Fourhand.Client.Scene;
using Fourhand.Server;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// Several real client scenes, headless, on one reference server on loopback. All scenes and the
/// server share one stepped clock; requests are real round trips, each waited for with a bound.
/// </summary>
public sealed class LobbyWorld : IAsyncDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly List<LobbyClient> clients = [];
    private readonly Time time;

    private LobbyWorld(EmbeddedServer server, Time time)
    {
        Server = server;
        this.time = time;
    }

    public EmbeddedServer Server { get; }
    /// <summary>
    /// Scene time in seconds since the world started. Only RunUntil advances it, by the same step
    /// as the server's clock, and then copies it into each client's Clock.
    /// </summary>
    public double Seconds { get; private set; }

    public static async Task<LobbyWorld> StartAsync()
    {
        var time = new Time();
        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = ":memory:",
            Time = time,
            // Bots would fill the tables while the lobby is looked at; they are not what this is about.
            BotJoinDelay = TimeSpan.FromHours(1),
            RandomSeed = 3,
            ConsoleLog = false,
        }).ConfigureAwait(false);
        return new LobbyWorld(server, time);
    }

    /// <summary>A new player: a fresh device with a stored name, whose first request goes out at once.</summary>
    public LobbyClient Join(string name, string device)
    {
        // Passing the current Seconds puts a late joiner on the same time as the scenes already
        // running; starting from 0 would make its clock jump at the next step.
        var c = new LobbyClient(http, Server.BaseUrl, name, device, Seconds);
        clients.Add(c);
        c.Scene.Frame();
        return c;
    }

    /// <summary>Runs every scene, a tenth of a second per step, until the condition holds.</summary>
    public async Task RunUntil(Func<bool> done, double maxSeconds = 30)
    {
        // The limit counts from the present scene time: called at 12 s with the default 30, the
        // loop gives up once Seconds has passed 42.
        var limit = Seconds + maxSeconds;
        while (!done())
        {
            if (Seconds > limit) throw new TimeoutException($"not done after {maxSeconds} s of scene time");
            // This bound is real time, unlike the one above: the scene clock stands still while
            // answers are outstanding.
            foreach (var c in clients)
                if (!await c.Port.WaitIdle(TimeSpan.FromSeconds(10)).ConfigureAwait(false))
                    throw new TimeoutException("the server did not answer within 10 s");
            // The scenes get a frame with the answers at the old time, and the condition is tested
            // again, so that a result already there does not cost another step.
            foreach (var c in clients) c.Scene.Frame();
            if (done()) break;
            Seconds += 0.1;
            // The server's time moves and Tick runs before the clients' next frame, so requests
            // sent from that frame meet a server already at the new time. The next round waits for
            // their answers.
            time.Advance(TimeSpan.FromSeconds(0.1));
            Server.Tick();
            foreach (var c in clients)
            {
                c.Clock.Now = Seconds;
                c.Scene.Frame();
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Order matters: routines stop first so that they start no more requests, then open
        // requests get up to 5 s to end while the server is still up. Only then do the server and
        // the shared HttpClient go.
        foreach (var c in clients)
        {
            c.Scene.Routines.StopAll();
            await c.Port.WaitIdle(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        await Server.DisposeAsync().ConfigureAwait(false);
        http.Dispose();
    }

    private sealed class Time : TimeProvider
    {
        /// <summary>
        /// Server threads may read the time while the test advances it; the lock keeps a reader
        /// from seeing a half-written DateTimeOffset.
        /// </summary>
        private readonly Lock gate = new();
        /// <summary>
        /// A fixed start makes whatever depends on the day or hour independent of when the tests
        /// run.
        /// </summary>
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
}

/// <summary>One player's scene in a <see cref="LobbyWorld"/>.</summary>
public sealed class LobbyClient
{
    internal LobbyClient(HttpClient http, string baseUrl, string name, string device, double now)
    {
        // The clock and the settings are filled before Build, so the scene finds its time, server
        // address and player name from the start.
        Clock.Now = now;
        Port = new LoopbackHttp(http);
        var settings = new Settings();
        settings.Set("baseURL", baseUrl);
        settings.Set("playerName", name);
        Scene = SceneBuilder.Build(new Ports
        {
            Http = Port,
            Images = new NoImages(),
            Settings = settings,
            Device = new Device(device),
            Log = Log,
            Random = new SystemRandom(7),
            App = new NoApp(),
            Clock = Clock,
        });
    }

    public Scene Scene { get; }
    public ManualClock Clock { get; } = new();
    internal LoopbackHttp Port { get; }
    public Lines Log { get; } = new();

    public IEnumerable<string> Sent => Port.Sent;

    public bool Shown(string path) => Scene.Find(path).ShownInTree;
    public string? Text(string path) => Scene.Find(path).Text;

    /// <summary>Taps as a pointer would, at the element's centre; fails when it is hidden or covered.</summary>
    public void Tap(string path)
    {
        var e = Scene.Find(path);
        // With X 100 and W 40 the tap lands at 120. The hit must be this very element, so another
        // one lying over just the centre is enough to make the tap fail.
        var x = e.Rect.X + e.Rect.W / 2;
        var y = e.Rect.Y + e.Rect.H / 2;
        var hit = Scene.HitTest(x, y);
        if (!e.ShownInTree || hit != e) throw new InvalidOperationException(path + " cannot be tapped: " + (hit?.Path ?? "hidden"));
        Scene.PointerDown(x, y);
        Scene.PointerUp(x, y);
        Scene.Frame();
    }

    /// <summary>Closes the daily bonus dialog that a first lobby entry of the day brings, if it came.</summary>
    public void CloseBonusDialog()
    {
        if (Scene.TryFind("dialogs/glassDialog") is { ShownInTree: true }) Tap("dialogs/glassDialog/panel/ok");
    }

    internal sealed class LoopbackHttp(HttpClient http) : IHttpPort
    {
        /// <summary>
        /// Requests begun and not yet ended. Changed with Interlocked, because requests end on pool
        /// threads.
        /// </summary>
        private int inFlight;
        /// <summary>
        /// Wakes WaitIdle: one permit is released per ended request, whether or not anyone is
        /// waiting.
        /// </summary>
        private readonly SemaphoreSlim done = new(0);
        private readonly List<string> sent = [];

        public IReadOnlyList<string> Sent
        {
            // Returns a copy, so a caller can go through it while further requests are added.
            get { lock (sent) return [.. sent]; }
        }

        public HttpRequest Get(string url)
        {
            var request = new HttpRequest(url);
            lock (sent) sent.Add(url);
            // Counted before Run starts, so a WaitIdle that follows Get cannot miss the request.
            // The task is dropped because the outcome reaches the caller through the request
            // object.
            Interlocked.Increment(ref inFlight);
            _ = Run(request);
            return request;
        }

        private async Task Run(HttpRequest request)
        {
            try
            {
                using var answer = await http.GetAsync(request.Url).ConfigureAwait(false);
                var body = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (answer.IsSuccessStatusCode) request.Succeed((int)answer.StatusCode, body);
                else request.FailHttp((int)answer.StatusCode, "HTTP " + (int)answer.StatusCode, body);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                // HttpClient reports its own timeout as TaskCanceledException, so a timeout ends
                // up here as a network failure too.
                request.FailNetwork(e.Message);
            }
            finally
            {
                // Reached after the request has been given its result, so a count of zero means
                // that the results are already in place. The count drops before the permit is
                // released, so a woken waiter sees the new value.
                Interlocked.Decrement(ref inFlight);
                done.Release();
            }
        }

        public async Task<bool> WaitIdle(TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (Volatile.Read(ref inFlight) > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                // Permits left over from earlier requests can end this wait early, so the loop
                // goes by the count and not by the permit. If the time runs out here, the next
                // pass finds nothing left and returns false.
                await done.WaitAsync(left).ConfigureAwait(false);
            }
            return true;
        }
    }

    /// <summary>Pictures are not fetched here; a failed download only leaves the placeholder.</summary>
    private sealed class NoImages : IImagePort
    {
        public ImageRequest Download(string url)
        {
            var r = new ImageRequest(url);
            // Failed before it is returned, so the scene gets a request that is already over and
            // nothing stays pending.
            r.Fail("not fetched in lobby tests");
            return r;
        }
    }

    private sealed class Settings : ISettings
    {
        private readonly Dictionary<string, string> values = [];
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
    }

    private sealed class Device(string id) : IDeviceIdPort
    {
        public string DeviceId => id;
    }

    private sealed class NoApp : IAppHost
    {
        public void Quit() { }
        public void ReloadScene() { }
    }

    public sealed class Lines : ILog
    {
        private readonly List<string> lines = [];
        public void Write(string line)
        {
            lock (lines) lines.Add(line);
        }
        public IReadOnlyList<string> All
        {
            get { lock (lines) return [.. lines]; }
        }
    }
}

using System.Text.Json;
using Fourhand.Client.Scene;
using Fourhand.Server;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// The real client scene, headless, against the real server on loopback, on one stepped clock:
/// the scene's clock and the server's move together, so the half-second poll pause and the bots'
/// delays pass at once, while every request is a real round trip that is waited for.
/// </summary>
public sealed class WholeGameClient : IAsyncDisposable
{
    private readonly HttpClientPort http = new();
    private readonly DownloadingImagePort images = new();
    private readonly SteppedTime serverTime;
    private readonly ManualClock clock = new();
    private readonly Tracking port;
    private readonly AnswerLog log = new();

    private WholeGameClient(EmbeddedServer server, SteppedTime time, string name, string device)
    {
        Server = server;
        serverTime = time;
        port = new Tracking(http);
        var settings = new MemorySettings();
        settings.Set("baseURL", server.BaseUrl);
        settings.Set("playerName", name);
        Scene = SceneBuilder.Build(new Ports
        {
            Http = port,
            Images = images,
            Settings = settings,
            Device = new FixedDevice(device),
            Log = log,
            Random = new SystemRandom(7),
            App = new NoApp(),
            Clock = clock,
        });
    }

    public EmbeddedServer Server { get; }
    public Scene Scene { get; }
    public double SceneSeconds => clock.Now;

    /// <summary>Every event the client has handled, in order, as name and payload.</summary>
    public IReadOnlyList<(string name, JsonElement data)> Events => log.Events;

    /// <summary>How many of each event the client has handled since it started.</summary>
    public int Count(string name) => log.Counts.GetValueOrDefault(name);

    /// <summary>Forgets the handled events (long runs keep only the counts).</summary>
    public void ClearEvents() => log.Events.Clear();

    public int Requests => port.Requests;
    public int ErrorReports => port.ErrorReports;

    /// <summary>A server with no bot delays and short limits, running on this client's clock.</summary>
    public static async Task<WholeGameClient> StartAsync(string name = "Оля", string device = "e2e-device", int seed = 5,
        string database = ":memory:")
    {
        var time = new SteppedTime();
        var server = await EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = database,
            Time = time,
            BotJoinDelay = TimeSpan.FromSeconds(1),
            BotMoveDelay = TimeSpan.Zero,
            RoundPause = TimeSpan.Zero,
            MoveTimeLimit = TimeSpan.FromSeconds(30),
            RandomSeed = seed,
            ConsoleLog = false,
        }).ConfigureAwait(false);
        var client = new WholeGameClient(server, time, name, device);
        client.Frame();
        return client;
    }

    /// <summary>
    /// Runs frames until <paramref name="done"/> holds, letting the player act after each one.
    /// Waits for answers in real time (bounded), and otherwise steps both clocks to the next wake.
    /// The run fails after <paramref name="maxSceneSeconds"/> more seconds of scene time. It runs on the
    /// calling thread; the task it returns is already complete.
    /// </summary>
    public Task RunUntil(Func<bool> done, Func<Scene, bool> act, double maxSceneSeconds = 7200)
    {
        var limit = clock.Now + maxSceneSeconds;
        var acts = 0;
        while (!done())
        {
            if (clock.Now > limit) throw new TimeoutException($"not done after {clock.Now:0} s of scene time");
            if (act(Scene))
            {
                // A screen answers a tap by a request or a change; a player who taps on and on has found neither.
                if (++acts > 200) throw new InvalidOperationException("the player keeps tapping and nothing comes of it");
                continue;
            }
            acts = 0;
            if (port.InFlight)
            {
                if (!port.WaitIdle(TimeSpan.FromSeconds(10))) throw new TimeoutException("the server did not answer within 10 s");
                Frame();
                continue;
            }
            var next = Scene.Routines.NextWake();
            var step = next is double t ? Math.Clamp(t - clock.Now, 0, 1) : 0.5;
            clock.Now += step;
            serverTime.Advance(TimeSpan.FromSeconds(step));
            Server.Tick();
            Frame();
        }
        return Task.CompletedTask;
    }

    /// <summary>A frame as the headless program runs it: pictures no element shows any more are let go.</summary>
    private void Frame()
    {
        Scene.Frame();
        Scene.TakeReleasedPictures();
    }

    public async ValueTask DisposeAsync()
    {
        Scene.Routines.StopAll();
        port.WaitIdle(TimeSpan.FromSeconds(5));
        await Server.DisposeAsync().ConfigureAwait(false);
        http.Dispose();
        images.Dispose();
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

        public int Requests { get; private set; }
        public int ErrorReports { get; private set; }

        public HttpRequest Get(string url)
        {
            var request = inner.Get(url);
            Requests++;
            if (url.Contains("action=logError", StringComparison.Ordinal)) ErrorReports++;
            pending.Add(request);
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

        public void Write(string line)
        {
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

    private sealed class NoApp : IAppHost
    {
        public void Quit() { }
        public void ReloadScene() { }
    }
}

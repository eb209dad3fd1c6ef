/*
 * Drives one client scene on the calling thread, without a window, so that probes can measure it.
 * The constructor wires the ports, builds the scene and runs its first frame; RunUntil then
 * repeats frames, choosing before each whether to wait in real time for an answer or to move the
 * manual clock. Requests that reach the counting port are tallied and tracked there, and that
 * tells the loop which of the two to do. A scene reload is only noted when asked for and is
 * carried out at the end of the frame.
 */
using System.Diagnostics;
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client;
using Fourhand.EndToEnd.Tests;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// The client's scene, headless, against a server in another process: its clock jumps to the next
/// wake while no answer is awaited, and waits in real time for the answers, so a game takes as long as
/// its round trips.
/// </summary>
internal sealed class SteppedClient : IDisposable
{
    private readonly HttpClientPort http = new();
    private readonly DownloadingImagePort images = new();
    private readonly Counting port;
    private readonly Ports ports;
    private readonly Action<Scene> afterFrame;
    private bool reloadAsked;

    public SteppedClient(string baseUrl, string name, ILog? log = null, Action<Scene>? afterFrame = null, Func<Ports, Ports>? decorate = null)
    {
        this.afterFrame = afterFrame ?? (s => s.TakeReleasedPictures());
        port = new Counting(http);
        var settings = new Settings();
        settings.Set("baseURL", baseUrl);
        settings.Set("playerName", name);
        ports = new Ports
        {
            Http = port, Images = images, Settings = settings, Device = new Device(), Log = log ?? new Counts(),
            Random = new SystemRandom(7), App = new App(this), Clock = Clock,
        };
        // Runs before the scene is built, so the scene gets the decorated ports; the counting port
        // lies beneath and sees only what a decorator passes on.
        if (decorate != null) ports = decorate(ports);
        Scene = SceneBuilder.Build(ports);
        // The afterFrame callback already runs here, before the caller holds the client, so it
        // must work from the scene it is given.
        Frame();
    }

    public ManualClock Clock { get; } = new();
    public Scene Scene { get; private set; }
    public int Requests => port.Requests;
    public int ErrorReports => port.ErrorReports;
    public string LastUrl => port.LastUrl;
    /// <summary>
    /// Null when the caller gave another kind of log or a decorator replaced it.
    /// </summary>
    public Counts? Log => ports.Log as Counts;

    /// <summary>Frames until <paramref name="done"/> holds, the player acting after each.</summary>
    public void RunUntil(Func<bool> done, Func<Scene, bool>? act = null, double maxSceneSeconds = 3600)
    {
        var limit = Clock.Now + maxSceneSeconds;
        var acts = 0;
        while (!done())
        {
            if (Clock.Now > limit) throw new TimeoutException("not done after " + maxSceneSeconds + " s of scene time");
            if (act != null && act(Scene))
            {
                // Counts taps in a row with no frame between them: the 201st throws, and one
                // refusal to act resets the count.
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
            // With the clock at 10, a wake at 10.25 moves it to 10.25, one at 15 only to 11, an
            // overdue one not at all; with no wake it moves to 10.5.
            Clock.Now += next is double t ? Math.Clamp(t - Clock.Now, 0, 1) : 0.5;
            Frame();
        }
    }

    /// <summary>Runs until the next request has gone out and its answer has been handled.</summary>
    public void OnePoll()
    {
        var before = port.Requests;
        RunUntil(() => port.Requests > before && !port.InFlight);
    }

    public void Frame()
    {
        Scene.Frame();
        afterFrame(Scene);
        if (!reloadAsked) return;
        reloadAsked = false;
        // The old scene's routines must stop before a new one is built over the same ports, clock
        // and counters.
        Scene.Routines.StopAll();
        Scene = SceneBuilder.Build(ports);
        Scene.Frame();
    }

    public void Dispose()
    {
        // Stopped first so that routines send nothing more while the pending requests drain; after
        // 5 s the ports are disposed regardless.
        Scene.Routines.StopAll();
        port.WaitIdle(TimeSpan.FromSeconds(5));
        http.Dispose();
        images.Dispose();
    }

    /// <summary>Counts the events of every answer the client logs, without keeping them.</summary>
    internal sealed class Counts : ILog
    {
        public int GamesCompleted { get; private set; }

        public void Write(string line) => Write(line.AsSpan());

        public void Write(ReadOnlySpan<char> line)
        {
            if (line.Length > 0 && line[0] == '[' && line.Contains("\"gameCompletedG\"", StringComparison.Ordinal)) GamesCompleted++;
        }
    }

    private sealed class Counting(IHttpPort inner) : IHttpPort
    {
        private readonly List<HttpRequest> pending = [];

        public int Requests { get; private set; }
        public int ErrorReports { get; private set; }
        public string LastUrl { get; private set; } = "";

        public HttpRequest Get(string url)
        {
            Requests++;
            LastUrl = url;
            if (url.Contains("action=logError", StringComparison.Ordinal)) ErrorReports++;
            var request = inner.Get(url);
            pending.Add(request);
            return request;
        }

        public bool InFlight
        {
            get
            {
                // Reading the property also drops finished requests from the list, which has no
                // lock.
                pending.RemoveAll(r => r.IsDone);
                return pending.Count > 0;
            }
        }

        public bool WaitIdle(TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            var spin = new SpinWait();
            while (InFlight)
            {
                if (watch.Elapsed > limit) return false;
                // The -1 turns off SpinWait's one-millisecond sleeps, which would otherwise
                // lengthen short round trips.
                spin.SpinOnce(sleep1Threshold: -1);
            }
            return true;
        }
    }

    private sealed class Settings : ISettings
    {
        private readonly Dictionary<string, string> values = [];
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
    }

    private sealed class Device : IDeviceIdPort
    {
        public string DeviceId { get; } = "probe-" + Environment.ProcessId;
    }

    private sealed class App(SteppedClient client) : IAppHost
    {
        public void Quit() { }
        public void ReloadScene() => client.reloadAsked = true;
    }
}

using System.Text.Json;
using Fourhand.Client.Scene;
using Fourhand.Server;
using StbImageSharp;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// The real client scene, headless, against the real server on loopback, on one stepped clock:
/// the scene's clock and the server's move together, so the half-second poll pause and the bots'
/// delays pass at once, while every request is a real round trip that is waited for.
/// </summary>
public sealed class WholeGameClient : IAsyncDisposable
{
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly SteppedTime serverTime;
    private readonly ManualClock clock = new();
    private readonly LoopbackHttp port;
    private readonly AnswerLog log = new();

    private WholeGameClient(EmbeddedServer server, SteppedTime time, string name, string device)
    {
        Server = server;
        serverTime = time;
        port = new LoopbackHttp(http);
        var settings = new MemorySettings();
        settings.Set("baseURL", server.BaseUrl);
        settings.Set("playerName", name);
        Scene = SceneBuilder.Build(new Ports
        {
            Http = port,
            Images = new LoopbackImages(http),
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
    /// </summary>
    public async Task RunUntil(Func<bool> done, Func<Scene, bool> act, double maxSceneSeconds = 7200)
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
            if (port.InFlight > 0)
            {
                if (!await port.WaitIdle(TimeSpan.FromSeconds(10)).ConfigureAwait(false))
                    throw new TimeoutException("the server did not answer within 10 s");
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
        await port.WaitIdle(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        await Server.DisposeAsync().ConfigureAwait(false);
        http.Dispose();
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

    private sealed class LoopbackHttp(HttpClient http) : IHttpPort
    {
        private int inFlight;
        private readonly SemaphoreSlim done = new(0);

        public int InFlight => Volatile.Read(ref inFlight);
        public int Requests { get; private set; }
        public int ErrorReports { get; private set; }

        public HttpRequest Get(string url)
        {
            var request = new HttpRequest(url);
            Requests++;
            if (url.Contains("action=logError", StringComparison.Ordinal)) ErrorReports++;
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
                request.FailNetwork(e.Message);
            }
            finally
            {
                Interlocked.Decrement(ref inFlight);
                done.Release();
            }
        }

        public async Task<bool> WaitIdle(TimeSpan limit)
        {
            var until = DateTime.UtcNow + limit;
            while (InFlight > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                await done.WaitAsync(left).ConfigureAwait(false);
            }
            return true;
        }
    }

    /// <summary>Player pictures from the server, decoded as the program decodes them.</summary>
    private sealed class LoopbackImages(HttpClient http) : IImagePort
    {
        public ImageRequest Download(string url)
        {
            var request = new ImageRequest(url);
            _ = Run(request);
            return request;
        }

        private async Task Run(ImageRequest request)
        {
            try
            {
                var bytes = await http.GetByteArrayAsync(request.Url).ConfigureAwait(false);
                var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
                request.Succeed(Picture.Image(request.Url, image.Width, image.Height, image.Data));
            }
            catch (Exception e)
            {
                request.Fail(e.Message);
            }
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

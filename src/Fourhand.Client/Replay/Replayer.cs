using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Replay;

/// <summary>The first thing the replayed client asked for that the recorded one did not.</summary>
public sealed record ReplayDifference(string What, int Number, double Time, string Recorded, string Replayed)
{
    public override string ToString() =>
        What + " " + Number.ToString(CultureInfo.InvariantCulture) + " differs at " +
        Time.ToString("0.###", CultureInfo.InvariantCulture) + " s of scene time\n" +
        "  recorded: " + Recorded + "\n" +
        "  replayed: " + Replayed;
}

/// <summary>
/// Runs the one scene against a recording instead of a server: the recorded answers come back in the
/// frames they came in, the recorded input is given, and the clock steps from one recorded frame to
/// the next. Every request and picture address the client asks for is compared with the recorded one,
/// and the first difference stops the replay.
/// </summary>
public sealed class Replayer : IAppHost
{
    private const string NotSent = "(not sent)";

    private readonly Recording recording;
    private readonly Ports ports;
    private readonly Func<Ports, Engine.Scene> build;
    private readonly ManualClock clock = new();
    private readonly List<HttpRequest> requests = [];
    private readonly List<TrafficEntry> seen = [];
    private readonly List<ImageRequest> pictures = [];
    private int next;
    private int randoms;
    private int locals;
    private bool reloadAsked;

    /// <param name="build">Builds the client's one scene over the replay's ports, again at every reload.</param>
    public Replayer(Recording recording, ILog log, Func<Ports, Engine.Scene> build, Func<Ports, Ports>? decorate = null)
    {
        this.recording = recording;
        this.build = build;
        if (recording.Steps.Count > 0) clock.Now = recording.Steps[0].Time;
        var settings = new ReplaySettings(recording.Settings);
        var made = new Ports
        {
            Http = new Http(this),
            Images = new Images(this),
            Settings = settings,
            Device = new Device(recording.Device),
            Log = log,
            Random = new Random(this),
            LocalTime = () => locals < recording.LocalTimes.Count ? recording.LocalTimes[locals++] : recording.LocalTimes.LastOrDefault(),
            App = this,
            Clock = clock,
        };
        ports = decorate == null ? made : decorate(made);
        Scene = build(ports);
    }

    public Engine.Scene Scene { get; private set; }
    public Recording Recording => recording;
    public double Now => clock.Now;
    public ReplayDifference? Difference { get; private set; }

    /// <summary>The replayed client's last requests and answers, for the inspector of the replay window.</summary>
    public Traffic Traffic { get; } = new();
    public int RequestsMade => requests.Count;
    public int FramesRun { get; private set; }
    public bool QuitAsked { get; private set; }

    /// <summary>All steps done, or stopped at a difference.</summary>
    public bool Finished => Difference != null || next >= recording.Steps.Count;

    /// <summary>The scene time of the next step, or null when there is none.</summary>
    public double? NextTime => Finished ? null : recording.Steps[next].Time;

    /// <summary>Raised after a reload replaced the scene, as the program's own host does.</summary>
    public event Action? Reloaded;

    /// <summary>Runs the steps up to and including the next frame; false when the replay is over.</summary>
    public bool Step()
    {
        while (!Finished)
        {
            var step = recording.Steps[next++];
            if (step.Time > clock.Now) clock.Now = step.Time;
            switch (step)
            {
                case InputStep i:
                    Give(i);
                    break;
                case AnswerStep a:
                    Deliver(a.Answer);
                    break;
                case PictureStep p:
                    Deliver(p.Picture);
                    break;
                case FrameStep f:
                    Frame(f.Back);
                    if (next >= recording.Steps.Count) CheckEnd();
                    return Difference == null;
            }
        }
        return false;
    }

    /// <summary>Runs every step recorded at or before the scene time.</summary>
    public void RunUntil(double time)
    {
        while (NextTime is double t && t <= time) Step();
    }

    /// <summary>Runs the whole recording, as fast as it goes; true when every request matched to its end.</summary>
    public bool RunToEnd()
    {
        while (Step())
        {
        }
        return Difference == null;
    }

    public void Quit() => QuitAsked = true;
    public void ReloadScene() => reloadAsked = true;

    private void Frame(bool back)
    {
        Scene.Frame(back);
        FramesRun++;
        if (!reloadAsked) return;
        reloadAsked = false;
        Scene.Routines.StopAll();
        Scene = build(ports);
        Reloaded?.Invoke();
    }

    private void Give(InputStep i)
    {
        switch (i.Kind)
        {
            case InputKind.Move: Scene.PointerMove(i.X, i.Y); break;
            case InputKind.Down: Scene.PointerDown(i.X, i.Y); break;
            case InputKind.Up: Scene.PointerUp(i.X, i.Y); break;
            case InputKind.Text: Scene.TypeText(i.Text ?? ""); break;
            case InputKind.Backspace: Scene.Backspace(); break;
            case InputKind.Key:
                if (Enum.TryParse<Key>(i.Text, out var key)) Scene.KeyDown(key);
                break;
        }
    }

    private void CheckEnd()
    {
        if (Difference != null) return;
        if (requests.Count < recording.Requests.Count)
            Differ("request", requests.Count + 1, recording.Requests[requests.Count].Url, NotSent);
        else if (pictures.Count < recording.Pictures.Count)
            Differ("picture", pictures.Count + 1, recording.Pictures[pictures.Count], NotSent);
    }

    private void Differ(string what, int number, string recorded, string replayed) =>
        Difference ??= new ReplayDifference(what, number, clock.Now, recorded, replayed);

    private HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        requests.Add(request);
        seen.Add(Traffic.Sent(requests.Count, clock.Now, url));
        var id = requests.Count;
        var masked = RecordFormat.Mask(url);
        if (id > recording.Requests.Count)
            Differ("request", id, "(none: the recording ends after " + recording.Requests.Count.ToString(CultureInfo.InvariantCulture) + ")", masked);
        else if (recording.Requests[id - 1].Url != masked)
            Differ("request", id, recording.Requests[id - 1].Url, masked);
        else if (recording.AnswersAtOnce.TryGetValue(id, out var a))
            Complete(a.Id, a);
        return request;
    }

    private void Deliver(RecordedAnswer a)
    {
        if (a.Id > requests.Count)
        {
            Differ("request", requests.Count + 1, recording.Requests[requests.Count].Url, NotSent);
            return;
        }
        var request = requests[a.Id - 1];
        if (!request.IsDone) Complete(a.Id, a);
    }

    private void Complete(int id, RecordedAnswer a)
    {
        var request = requests[id - 1];
        RecordFormat.Complete(request, a.Failed, a.Network, a.Status, a.Error, a.Body);
        Traffic.Answered(seen[id - 1], clock.Now, request);
    }

    private ImageRequest Download(string url)
    {
        var request = new ImageRequest(url);
        pictures.Add(request);
        var id = pictures.Count;
        if (id > recording.Pictures.Count)
            Differ("picture", id, "(none: the recording ends after " + recording.Pictures.Count.ToString(CultureInfo.InvariantCulture) + ")", url);
        else if (recording.Pictures[id - 1] != url)
            Differ("picture", id, recording.Pictures[id - 1], url);
        else if (recording.PicturesAtOnce.TryGetValue(id, out var p))
            Complete(request, p);
        return request;
    }

    private void Deliver(RecordedPicture p)
    {
        if (p.Id > pictures.Count)
        {
            Differ("picture", pictures.Count + 1, recording.Pictures[pictures.Count], NotSent);
            return;
        }
        var request = pictures[p.Id - 1];
        if (!request.IsDone) Complete(request, p);
    }

    /// <summary>Only the address and size of a picture are recorded: it comes back as a grey image of that size.</summary>
    private static void Complete(ImageRequest request, RecordedPicture p)
    {
        if (p.Error != null) request.Fail(p.Error);
        else if (p.Width is < 1 or > 4096 || p.Height is < 1 or > 4096) request.Fail("a recorded picture of no size");
        else
        {
            var pixels = new byte[p.Width * p.Height * 4];
            pixels.AsSpan().Fill(0x9a);
            request.Succeed(Picture.Image(request.Url, p.Width, p.Height, pixels));
        }
    }

    private sealed class Http(Replayer replay) : IHttpPort
    {
        public HttpRequest Get(string url) => replay.Get(url);
    }

    private sealed class Images(Replayer replay) : IImagePort
    {
        public ImageRequest Download(string url) => replay.Download(url);
    }

    /// <summary>The recorded draws in their order; a client that draws more than were recorded has already asked for something else.</summary>
    private sealed class Random(Replayer replay) : IRandomSource
    {
        public float NextUnit() => replay.randoms < replay.recording.Randoms.Count ? replay.recording.Randoms[replay.randoms++] : 0f;
    }

    private sealed class Device(string id) : IDeviceIdPort
    {
        public string DeviceId => id;
    }

    /// <summary>The settings the session started from; what the replay stores stays in it.</summary>
    private sealed class ReplaySettings(IReadOnlyDictionary<string, string> start) : ISettings
    {
        private readonly Dictionary<string, string> values = new(start, StringComparer.Ordinal);
        public string? Get(string key) => values.GetValueOrDefault(key);
        public void Set(string key, string value) => values[key] = value;
    }
}

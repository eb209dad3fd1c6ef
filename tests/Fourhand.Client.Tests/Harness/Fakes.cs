using Fourhand.Client.Engine;

namespace Fourhand.Client.Tests.Harness;

/// <summary>An HTTP port whose requests stay pending until the test answers them.</summary>
public sealed class ScriptedHttp : IHttpPort
{
    private readonly Dictionary<HttpRequest, double> sentAt = new(ReferenceEqualityComparer.Instance);

    public List<HttpRequest> Sent { get; } = [];

    /// <summary>The scene's clock, so that a test can tell when each request went out.</summary>
    public IClock? Clock { get; set; }

    /// <summary>When set, every request fails on the network at once with this text, as a refusing host does.</summary>
    public string? RefuseAtOnce { get; set; }

    public HttpRequest Get(string url)
    {
        var r = new HttpRequest(url);
        Sent.Add(r);
        sentAt[r] = Clock?.Now ?? 0;
        if (RefuseAtOnce != null) r.FailNetwork(RefuseAtOnce);
        return r;
    }

    public double SentAt(HttpRequest r) => sentAt[r];

    private readonly HashSet<HttpRequest> abandoned = new(ReferenceEqualityComparer.Instance);

    public IEnumerable<HttpRequest> Pending => Sent.Where(r => !r.IsDone && !abandoned.Contains(r));

    /// <summary>Requests of a scene that was reloaded: never answered, no longer pending.</summary>
    public void AbandonPending()
    {
        foreach (var r in Sent)
            if (!r.IsDone) abandoned.Add(r);
    }

    public static bool IsErrorReport(HttpRequest r) => r.Url.Contains("action=logError", StringComparison.Ordinal);
}

public sealed class FakeImages : IImagePort
{
    public List<ImageRequest> Requests { get; } = [];

    public ImageRequest Download(string url)
    {
        var r = new ImageRequest(url);
        Requests.Add(r);
        return r;
    }

    public static Picture Square(int w, int h, string name = "img") => Picture.Image(name, w, h, new byte[w * h * 4]);
}

public sealed class MemorySettings : ISettings
{
    public Dictionary<string, string> Values { get; } = [];
    public string? Get(string key) => Values.GetValueOrDefault(key);
    public void Set(string key, string value) => Values[key] = value;
}

public sealed class FixedDevice(string id) : IDeviceIdPort
{
    public string DeviceId { get; } = id;
}

/// <summary>The log's lines; a long answer is logged from the thread that reads it.</summary>
public sealed class ListLog : ILog
{
    private readonly List<string> lines = [];

    public List<string> Lines
    {
        get { lock (lines) return [.. lines]; }
    }

    public void Write(string line)
    {
        lock (lines) lines.Add(line);
    }
}

public sealed class FixedRandom(float value = 0.5f) : IRandomSource
{
    public float Value { get; set; } = value;
    public float NextUnit() => Value;
}

public sealed class FakeApp : IAppHost
{
    public int Quits { get; private set; }
    public int Reloads { get; private set; }
    public Action? OnReload { get; set; }
    public void Quit() => Quits++;

    public void ReloadScene()
    {
        Reloads++;
        OnReload?.Invoke();
    }
}

/// <summary>A window whose focus the test sets; it keeps the title and whether attention is asked.</summary>
public sealed class FakeWindow : IWindowPort
{
    public bool Focused { get; set; } = true;
    public string Title { get; private set; } = "Fourhand";
    public bool Urgent { get; private set; }
    public int Asked { get; private set; }

    public (int w, int h)? Size { get; private set; }

    public void SetTitle(string title) => Title = title;
    public void Resize(int width, int height) => Size = (width, height);

    public void Attention(bool on)
    {
        Urgent = on;
        if (on) Asked++;
    }
}

public sealed class FakeReports : IReportPort
{
    public List<ReportRequest> Asked { get; } = [];

    public ReportRequest Save()
    {
        var r = new ReportRequest();
        Asked.Add(r);
        return r;
    }
}

namespace Fourhand.Client.Engine;

/// <summary>
/// A GET request in flight. Completed once, from any thread; read on the main thread
/// after IsDone turns true.
/// </summary>
public sealed class HttpRequest : IPending
{
    private volatile bool done;

    public HttpRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => done;

    /// <summary>
    /// True for a network failure, an HTTP error status, or an answer that came but cannot be
    /// taken (its own 2xx status kept, the body left empty).
    /// </summary>
    public bool Failed { get; private set; }
    public bool IsNetworkError { get; private set; }
    public int Status { get; private set; }
    private string? body = "";

    /// <summary>The body as text, made from the bytes the first time it is asked for: most answers are read from their bytes only.</summary>
    public string Body
    {
        get => body ??= System.Text.Encoding.UTF8.GetString(BodyUtf8.GetValueOrDefault().Span);
        private set => body = value;
    }

    public string Error { get; private set; } = "";

    /// <summary>The body's bytes as they came, when the port kept them: the answer is read from these.</summary>
    public ReadOnlyMemory<byte>? BodyUtf8 { get; private set; }

    public void Succeed(int status, string body)
    {
        Status = status;
        Body = body;
        done = true;
    }

    /// <summary>A picture's request: its body's bytes are kept as they came, text or not.</summary>
    public bool KeepsBytes { get; init; }

    public void Succeed(int status, byte[] utf8)
    {
        Status = status;
        // Bytes that are not UTF-8 are read from the text, where they became replacement characters.
        if (KeepsBytes || System.Text.Unicode.Utf8.IsValid(utf8))
        {
            BodyUtf8 = utf8;
            body = null;
        }
        else Body = System.Text.Encoding.UTF8.GetString(utf8);
        done = true;
    }

    /// <summary>Completes this request as another one was completed, bytes and all.</summary>
    public void CompleteAs(HttpRequest other)
    {
        Failed = other.Failed;
        IsNetworkError = other.IsNetworkError;
        Status = other.Status;
        BodyUtf8 = other.BodyUtf8;
        body = other.body;
        Error = other.Error;
        Location = other.Location;
        done = true;
    }

    /// <summary>Where an answer that redirects sends the client, as the server wrote it; empty for any other.</summary>
    public string Location { get; private set; } = "";

    public void FailHttp(int status, string error, string body = "", string location = "")
    {
        Failed = true;
        Status = status;
        Error = error;
        Body = body;
        Location = location;
        done = true;
    }

    public void FailNetwork(string error)
    {
        Failed = true;
        IsNetworkError = true;
        Error = error;
        done = true;
    }
}

/// <summary>A bug report being written: the folder it went to, or why it could not be written.</summary>
public sealed class ReportRequest : IPending
{
    private volatile bool done;

    public bool IsDone => done;
    public string? Folder { get; private set; }
    public string Error { get; private set; } = "";

    public void Succeed(string folder)
    {
        Folder = folder;
        done = true;
    }

    public void Fail(string error)
    {
        Error = error;
        done = true;
    }
}

/// <summary>Writes what the session was (its recording, the log, the screen) to a folder of its own.</summary>
public interface IReportPort
{
    ReportRequest Save();
}

public interface IHttpPort
{
#pragma warning disable CA1716 // Get is a keyword of another .NET language; nothing outside this C# solution implements it
    HttpRequest Get(string url);
#pragma warning restore CA1716
}

/// <summary>A picture download in flight: a decoded picture, or an error.</summary>
public sealed class ImageRequest : IPending
{
    private volatile bool done;

    public ImageRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => done;
    public Picture? Picture { get; private set; }
    public string Error { get; private set; } = "";

    public void Succeed(Picture picture)
    {
        Picture = picture;
        done = true;
    }

    public void Fail(string error)
    {
        Error = error;
        done = true;
    }
}

public interface IImagePort
{
    ImageRequest Download(string url);
}

/// <summary>Persistent string settings keyed by name.</summary>
public interface ISettings
{
#pragma warning disable CA1716 // Get and Set are each a keyword of another .NET language; nothing outside this C# solution implements it
    string? Get(string key);
    void Set(string key, string value);
#pragma warning restore CA1716
}

/// <summary>What the scene asks of the window around it: its title, whether it has the focus, the desktop's call for attention.</summary>
public interface IWindowPort
{
    bool Focused { get; }
    void SetTitle(string title);

    /// <summary>Asks the desktop to draw the player's eye to the window (true) or stops asking (false).</summary>
#pragma warning disable CA1716 // on is a keyword of another .NET language; nothing outside this C# solution implements it
    void Attention(bool on);
#pragma warning restore CA1716

    void Resize(int width, int height);
}

/// <summary>Settings that stand a value in for one not stored (the offline server's address); Stored gives what is kept.</summary>
public interface IStoredSettings : ISettings
{
    string? Stored(string key);
}

public interface IDeviceIdPort
{
    string DeviceId { get; }
}

public interface ILog
{
    void Write(string line);

    /// <summary>A line made in a reused buffer; a log that keeps its lines makes a text of it.</summary>
    void Write(ReadOnlySpan<char> line) => Write(line.ToString());

    /// <summary>A line as UTF-8 (an answer as it came); a log that writes it out need make no text of it.</summary>
    void WriteUtf8(ReadOnlySpan<byte> line)
    {
        const int pooled = 64 * 1024;
        if (line.Length > pooled)
        {
            Write(System.Text.Encoding.UTF8.GetString(line));
            return;
        }
        var chars = System.Buffers.ArrayPool<char>.Shared.Rent(line.Length);
        try
        {
            Write(chars.AsSpan(0, System.Text.Encoding.UTF8.GetChars(line, chars)));
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(chars);
        }
    }
}

/// <summary>A uniform random source of reals between 0 and 1, both ends included.</summary>
public interface IRandomSource
{
    float NextUnit();
}

/// <summary>What the program around the scene offers: quitting, and building the scene anew.</summary>
public interface IAppHost
{
    void Quit();
    void ReloadScene();
}

public sealed record Ports
{
    public required IHttpPort Http { get; init; }
    public required IImagePort Images { get; init; }
    public required ISettings Settings { get; init; }
    public required IDeviceIdPort Device { get; init; }
    public required ILog Log { get; init; }
    public required IRandomSource Random { get; init; }
    public required IAppHost App { get; init; }
    public required IClock Clock { get; init; }

    /// <summary>Writes a bug report where the program can; none where it cannot.</summary>
    public IReportPort? Report { get; init; }

    /// <summary>Sees the input and the frames of every scene built on these ports; a recorder, or none.</summary>
    public ISceneObserver? Observer { get; init; }

    /// <summary>The time of day on the player's own clock, for what the player reads (a chat line's time).</summary>
    public Func<DateTime> LocalTime { get; init; } = () => DateTime.Now;

    /// <summary>The window the scene is shown in; none when nothing is shown (headless).</summary>
    public IWindowPort? Window { get; init; }
}

public sealed class SystemRandom : IRandomSource
{
    private readonly Random random;
    public SystemRandom(int? seed = null) => random = seed is int s ? new Random(s) : Random.Shared;

    // NextDouble never yields 1; stretching by a hair over the range lets both ends occur.
    public float NextUnit() => (float)Math.Min(1.0, random.NextDouble() * (1.0 + 1e-7));
}

using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Replay;

/// <summary>
/// Writes a session as it runs: every request and answer, every picture download (address and
/// content hash), every random draw, the input and the frames in which something happened, each
/// line with the scene time. The client is a function of these, so a replay of them comes out the
/// same. It sits between the scene and its ports and changes nothing that passes through.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The JSON writer writes into the recorder's own array buffer: it holds nothing to free")]
public sealed class Recorder : ISceneObserver
{
    private static readonly JsonWriterOptions Options = new()
    {
        // A file people read: Cyrillic stays as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>A line longer than this (a large answer's) leaves no buffer of its size behind.</summary>
    private const int KeptLineBytes = 1024 * 1024;

    /// <summary>An answer is escaped in pieces: escaped whole, it would take six times its size for a while.</summary>
    private const int BodyPiece = 16 * 1024;

    private readonly IRecordingSink sink;
    private ArrayBufferWriter<byte> buffer = new(4096);
    private Utf8JsonWriter json;
    private readonly List<(int id, HttpRequest inner, HttpRequest outer, TrafficEntry seen)> answers = [];
    private readonly List<(int id, ImageRequest inner, ImageRequest outer)> downloads = [];
    private bool headerWritten;
    private (int w, int h) window;
    private IClock clock = null!;
    private int requests;
    private int pictures;
    private long frames;
    private bool lineSinceFrame;
    private bool back;
    private float pointerX;
    private float pointerY;

    public Recorder(IRecordingSink sink)
    {
        this.sink = sink;
        json = new Utf8JsonWriter(buffer, Options);
    }

    public IRecordingSink Sink => sink;

    /// <summary>The last requests and answers, for the inspector.</summary>
    public Traffic Traffic { get; } = new();

    /// <summary>
    /// The same ports seen through the recorder. The first line, with the device and the settings the
    /// session starts from, is written here, once, before a scene is built on these ports.
    /// </summary>
    public Ports Wrap(Ports ports, int windowWidth = (int)Engine.Scene.Width, int windowHeight = (int)Engine.Scene.Height)
    {
        clock = ports.Clock;
        window = (windowWidth, windowHeight);
        // Written now rather than with the first frame's line: where the ports are made beside the
        // window's opening, so is the JSON writer's first use.
        if (!headerWritten) WriteHeader(ports);
        return ports with
        {
            Http = new RecordingHttp(this, ports.Http),
            Images = new RecordingImages(this, ports.Images),
            Random = new RecordingRandom(this, ports.Random),
            LocalTime = () => Local(ports.LocalTime),
            Observer = this,
        };
    }

    /// <summary>The window's size in pixels; the input is in canvas units, so a replay needs it only to look the same.</summary>
    public void Window(int width, int height)
    {
        if (window == (width, height)) return;
        window = (width, height);
        WriteWindow();
    }

    private void WriteHeader(Ports ports)
    {
        headerWritten = true;
        Start();
        json.WriteNumber(RecordFormat.Header, RecordFormat.Version);
        json.WriteString(RecordFormat.Device, ports.Device.DeviceId);
        foreach (var key in RecordFormat.SettingKeys)
            if (ports.Settings.Get(key) is { } value) json.WriteString(key, value);
        End();
        WriteWindow();
    }

    private void WriteWindow()
    {
        Line(RecordFormat.Window, window.w);
        json.WriteNumber(RecordFormat.Height, window.h);
        End();
    }

    public void Input(InputKind kind, float x, float y, string? text = null)
    {
        if (kind is InputKind.Move or InputKind.Down or InputKind.Up) (pointerX, pointerY) = (x, y);
        else (x, y) = (pointerX, pointerY);
        Line(RecordFormat.In, RecordFormat.Name(kind));
        json.WriteNumber(RecordFormat.X, x);
        json.WriteNumber(RecordFormat.Y, y);
        if (text != null) json.WriteString(RecordFormat.Text, text);
        End();
    }

    public void FrameStarting(bool backPressed)
    {
        back = backPressed;
        // Answers are handed over here and nowhere else, so the frame in which the client sees each
        // one is the frame the recording names.
        for (var i = 0; i < answers.Count; i++)
        {
            if (!answers[i].inner.IsDone) continue;
            Deliver(answers[i].id, answers[i].inner, answers[i].outer, answers[i].seen, at: false);
            answers.RemoveAt(i--);
        }
        for (var i = 0; i < downloads.Count; i++)
        {
            if (!downloads[i].inner.IsDone) continue;
            Deliver(downloads[i].id, downloads[i].inner, downloads[i].outer, at: false);
            downloads.RemoveAt(i--);
        }
    }

    public void FrameEnded(bool active)
    {
        if (!active && !lineSinceFrame && !back) return;
        Line(RecordFormat.Frame, ++frames);
        if (back) json.WriteBoolean(RecordFormat.Back, true);
        End();
        lineSinceFrame = false;
    }

    private HttpRequest Get(IHttpPort port, string url)
    {
        var id = ++requests;
        Line(RecordFormat.Request, id);
        RecordFormat.WriteMasked(json, RecordFormat.Url, url);
        End();
        var seen = Traffic.Sent(id, clock.Now, url);
        var inner = port.Get(url);
        var outer = new HttpRequest(url);
        if (inner.IsDone) Deliver(id, inner, outer, seen, at: true);
        else answers.Add((id, inner, outer, seen));
        return outer;
    }

    private void Deliver(int id, HttpRequest inner, HttpRequest outer, TrafficEntry seen, bool at)
    {
        // A recording that keeps no more lines is not given a large answer to drop.
        if (!sink.Full)
        {
            Line(RecordFormat.Answer, id);
            if (at) json.WriteBoolean(RecordFormat.AtOnce, true);
            json.WriteNumber(RecordFormat.Status, inner.Status);
            if (inner.IsNetworkError) json.WriteBoolean(RecordFormat.Network, true);
            if (inner.Failed) json.WriteString(RecordFormat.Error, inner.Error);
            json.WritePropertyName(RecordFormat.Body);
            if (inner.BodyUtf8 is { } utf8 && !LogMask.MayHoldSession(utf8.Span)) WriteInPieces(utf8.Span);
            else WriteInPieces(LogMask.Body(inner.Body).AsSpan());
            End();
        }
        Traffic.Answered(seen, clock.Now, inner);
        outer.CompleteAs(inner);
    }

    private void WriteInPieces(ReadOnlySpan<byte> utf8)
    {
        do
        {
            var n = Math.Min(BodyPiece, utf8.Length);
            json.WriteStringValueSegment(utf8[..n], n == utf8.Length);
            utf8 = utf8[n..];
        }
        while (!utf8.IsEmpty);
    }

    private void WriteInPieces(ReadOnlySpan<char> text)
    {
        do
        {
            var n = Math.Min(BodyPiece, text.Length);
            json.WriteStringValueSegment(text[..n], n == text.Length);
            text = text[n..];
        }
        while (!text.IsEmpty);
    }

    private ImageRequest Download(IImagePort port, string url)
    {
        var id = ++pictures;
        Line(RecordFormat.Picture, id);
        json.WriteString(RecordFormat.Url, url);
        End();
        var inner = port.Download(url);
        var outer = new ImageRequest(url);
        if (inner.IsDone) Deliver(id, inner, outer, at: true);
        else downloads.Add((id, inner, outer));
        return outer;
    }

    private void Deliver(int id, ImageRequest inner, ImageRequest outer, bool at)
    {
        Line(RecordFormat.PictureDone, id);
        if (at) json.WriteBoolean(RecordFormat.AtOnce, true);
        if (inner.Picture is { } p)
        {
            json.WriteNumber(RecordFormat.Width, p.Width);
            json.WriteNumber(RecordFormat.Height, p.Height);
            json.WriteString(RecordFormat.Sha256, p.Pixels is { } px ? PictureHash.Hex(px) : "");
            End();
            outer.Succeed(p);
            return;
        }
        json.WriteString(RecordFormat.Error, inner.Error);
        End();
        outer.Fail(inner.Error);
    }

    private DateTime Local(Func<DateTime> source)
    {
        var v = source();
        // The wall clock is read where the scene shows it (the chat's times); a replay shows the recorded ones.
        Line(RecordFormat.LocalTime, v.ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        End();
        return v;
    }

    private float Draw(IRandomSource source)
    {
        var v = source.NextUnit();
        // As a double the float is exact, and reads back to the same float.
        Line(RecordFormat.Random, (double)v);
        End();
        return v;
    }

    private void Line(string kind, double value)
    {
        Start();
        json.WriteNumber(kind, value);
    }

    private void Line(string kind, string value)
    {
        Start();
        json.WriteString(kind, value);
    }

    private void Start()
    {
        buffer.ResetWrittenCount();
        json.Reset();
        json.WriteStartObject();
        json.WriteNumber(RecordFormat.Time, clock.Now);
    }

    private void End()
    {
        json.WriteEndObject();
        json.Flush();
        sink.WriteLine(buffer.WrittenSpan);
        lineSinceFrame = true;
        if (buffer.Capacity <= KeptLineBytes) return;
        buffer = new ArrayBufferWriter<byte>(4096);
        json = new Utf8JsonWriter(buffer, Options);
    }

    private sealed class RecordingHttp(Recorder recorder, IHttpPort inner) : IHttpPort
    {
        public HttpRequest Get(string url) => recorder.Get(inner, url);
    }

    private sealed class RecordingImages(Recorder recorder, IImagePort inner) : IImagePort
    {
        public ImageRequest Download(string url) => recorder.Download(inner, url);
    }

    private sealed class RecordingRandom(Recorder recorder, IRandomSource inner) : IRandomSource
    {
        public float NextUnit() => recorder.Draw(inner);
    }
}

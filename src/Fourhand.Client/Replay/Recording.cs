/*
 * Turns the bytes of a recording, one JSON object per line, into the lists that Replayer works
 * through. Parse reads the whole text first, checks the header line for its version, finds the
 * last frame line, and only then passes the lines up to it to Add, which sorts each by the
 * property it carries. What happens to the client becomes a step; what the client asks for goes
 * into lists that are matched by position or id. Input that cannot be read ends in a
 * RecordingException, with the line number where one line is to blame.
 */
using System.Globalization;
using System.Text.Json;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Replay;

/// <summary>A recording that cannot be replayed, with the line that shows why.</summary>
public sealed class RecordingException(string message) : Exception(message);

/// <summary>One thing a replay does in its turn: give input, hand over an answer or a picture, run a frame.</summary>
public abstract record ReplayStep(double Time);
public sealed record InputStep(double Time, InputKind Kind, float X, float Y, string? Text) : ReplayStep(Time);
public sealed record AnswerStep(double Time, RecordedAnswer Answer) : ReplayStep(Time);
public sealed record PictureStep(double Time, RecordedPicture Picture) : ReplayStep(Time);
public sealed record FrameStep(double Time, bool Back) : ReplayStep(Time);

/// <summary>
/// Replayer masks the address of each live request before comparing it with Url, so Url has to hold
/// the masked form.
/// </summary>
public sealed record RecordedRequest(int Id, double Time, string Url);
public sealed record RecordedAnswer(int Id, bool AtOnce, int Status, bool Failed, bool Network, string Error, string Body);
/// <summary>
/// Error is null for a picture that arrived; otherwise Width and Height are 0.
/// </summary>
public sealed record RecordedPicture(int Id, bool AtOnce, int Width, int Height, string? Error);

/// <summary>
/// A recording read back: what the session started from, the steps in order, and what the client
/// asked for (requests, picture addresses, random draws) in the order it asked. A recording cut off
/// by a crash ends at its last whole frame.
/// </summary>
public sealed class Recording
{
    public string Device { get; private init; } = "";
    public IReadOnlyDictionary<string, string> Settings { get; private init; } = new Dictionary<string, string>();
    /// <summary>
    /// Holds the scene's own size until a window line is read; with several such lines the last one
    /// wins.
    /// </summary>
    public int WindowWidth { get; private set; } = (int)Engine.Scene.Width;
    public int WindowHeight { get; private set; } = (int)Engine.Scene.Height;
    public List<ReplayStep> Steps { get; } = [];
    public List<RecordedRequest> Requests { get; } = [];
    public List<string> Pictures { get; } = [];
    /// <summary>
    /// Consumed front to back by the replay's random source, which gives 0 once the list is used
    /// up.
    /// </summary>
    public List<float> Randoms { get; } = [];
    public List<DateTime> LocalTimes { get; } = [];

    /// <summary>Answers and pictures the port gave at once, inside the request, by id.</summary>
    public Dictionary<int, RecordedAnswer> AnswersAtOnce { get; } = [];
    /// <summary>
    /// Kept out of Steps because Replayer completes these inside the download call itself, before
    /// the client gets the request back.
    /// </summary>
    public Dictionary<int, RecordedPicture> PicturesAtOnce { get; } = [];

    /// <summary>Lines after the last whole frame, left out: the session stopped in the middle of one.</summary>
    public int LinesCut { get; private set; }

    /// <summary>
    /// Scene time of the last step, not a duration: the first step need not be at 0.
    /// </summary>
    public double EndTime => Steps.Count == 0 ? 0 : Steps[^1].Time;
    /// <summary>
    /// Walks all of Steps on every read.
    /// </summary>
    public int Frames => Steps.Count(s => s is FrameStep);

    public static Recording Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException("cannot read the recording " + path + ": " + e.Message);
        }
        return Parse(bytes);
    }

    public static Recording Parse(ReadOnlySpan<byte> bytes)
    {
        var lines = new List<(int number, JsonElement line)>();
        var number = 0;
        while (bytes.Length > 0)
        {
            var end = bytes.IndexOf((byte)'\n');
            number++;
            // A last line without its line break was being written when the process stopped.
            if (end < 0) break;
            // The slice may still end in a carriage return, which JSON accepts as white space.
            // Blank lines are skipped below but still counted, so the numbers in messages match
            // the file.
            var text = bytes[..end];
            bytes = bytes[(end + 1)..];
            if (text.Trim(" \r\t"u8).IsEmpty) continue;
            try
            {
                using var doc = JsonDocument.Parse(text.ToArray());
                // Later code calls TryGetProperty on these elements outside any catch, and that
                // throws on anything but an object.
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new RecordingException(Where(number) + "is not a JSON object");
                // The document is disposed at the end of this pass, so the element must be cloned
                // to outlive it.
                lines.Add((number, doc.RootElement.Clone()));
            }
            catch (JsonException e)
            {
                throw new RecordingException(Where(number) + "is not JSON: " + e.Message);
            }
        }
        if (lines.Count == 0) throw new RecordingException("the recording is empty");
        var (first, header) = lines[0];
        if (!header.TryGetProperty(RecordFormat.Header, out var v) || v.ValueKind != JsonValueKind.Number)
            throw new RecordingException(Where(first) + "is not the first line of a Fourhand recording");
        // A fractional version such as 1.5 fails TryGetInt32 and is refused like any other
        // mismatch.
        if (!v.TryGetInt32(out var version) || version != RecordFormat.Version)
            throw new RecordingException("recordings of version " + v.GetRawText() + " cannot be replayed by this version");

        // A key that is missing or not a string stays absent, so the replayed client reads null
        // for it rather than an empty text.
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in RecordFormat.SettingKeys)
            if (header.TryGetProperty(key, out var s) && s.ValueKind == JsonValueKind.String) settings[key] = s.GetString()!;
        var r = new Recording { Device = Str(header, RecordFormat.Device), Settings = settings };

        // Only what came before the last frame line is replayed.
        var last = lines.FindLastIndex(l => l.line.TryGetProperty(RecordFormat.Frame, out _));
        r.LinesCut = lines.Count - 1 - last;
        for (var i = 1; i <= last; i++)
        {
            var (n, line) = lines[i];
            // A missing property, a value of the wrong type and a malformed number each throw a
            // different exception; all become one that names the line.
            try
            {
                r.Add(line);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                throw new RecordingException(Where(n) + "cannot be read: " + e.Message);
            }
        }
        return r;
    }

    private void Add(JsonElement line)
    {
        var t = line.GetProperty(RecordFormat.Time).GetDouble();
        if (line.TryGetProperty(RecordFormat.Frame, out _))
            Steps.Add(new FrameStep(t, Flag(line, RecordFormat.Back)));
        else if (line.TryGetProperty(RecordFormat.In, out var kind))
        {
            var k = RecordFormat.Kind(kind.GetString()) ?? throw new FormatException("unknown input " + kind.GetRawText());
            // X and Y must be present for every kind of input, text and keys included; only the
            // text may be missing.
            Steps.Add(new InputStep(t, k, line.GetProperty(RecordFormat.X).GetSingle(), line.GetProperty(RecordFormat.Y).GetSingle(),
                line.TryGetProperty(RecordFormat.Text, out var text) ? text.GetString() : null));
        }
        else if (line.TryGetProperty(RecordFormat.Request, out var req))
        {
            var id = req.GetInt32();
            // Ids run 1, 2, 3 without gaps, so request id sits at index id - 1, which Replayer
            // relies on. After two requests only 3 is accepted.
            if (id != Requests.Count + 1) throw new FormatException("request " + N(id) + " out of order");
            Requests.Add(new RecordedRequest(id, t, Str(line, RecordFormat.Url)));
        }
        else if (line.TryGetProperty(RecordFormat.Answer, out var ans))
        {
            // The mere presence of an error property marks the answer as failed, whatever its
            // value; the status is required even then.
            var a = new RecordedAnswer(ans.GetInt32(), Flag(line, RecordFormat.AtOnce), line.GetProperty(RecordFormat.Status).GetInt32(),
                line.TryGetProperty(RecordFormat.Error, out _), Flag(line, RecordFormat.Network), Str(line, RecordFormat.Error),
                Str(line, RecordFormat.Body));
            // Counts only the requests read so far, so an answer placed before its request is
            // refused.
            if (a.Id < 1 || a.Id > Requests.Count) throw new FormatException("answer " + N(a.Id) + " to no request");
            if (a.AtOnce) AnswersAtOnce[a.Id] = a;
            else Steps.Add(new AnswerStep(t, a));
        }
        else if (line.TryGetProperty(RecordFormat.Picture, out _))
            Pictures.Add(Str(line, RecordFormat.Url));
        else if (line.TryGetProperty(RecordFormat.PictureDone, out var done))
        {
            // An error property holding JSON null becomes an empty text, not null, so the picture
            // still counts as failed.
            var error = line.TryGetProperty(RecordFormat.Error, out var e) ? e.GetString() ?? "" : null;
            // Sizes are read as doubles and cut to whole pixels: 12.7 becomes 12.
            var p = new RecordedPicture(done.GetInt32(), Flag(line, RecordFormat.AtOnce),
                error == null ? (int)line.GetProperty(RecordFormat.Width).GetDouble() : 0,
                error == null ? (int)line.GetProperty(RecordFormat.Height).GetDouble() : 0, error);
            // Picture lines are numbered by their position, starting at 1.
            if (p.Id < 1 || p.Id > Pictures.Count) throw new FormatException("picture " + N(p.Id) + " never asked for");
            if (p.AtOnce) PicturesAtOnce[p.Id] = p;
            else Steps.Add(new PictureStep(t, p));
        }
        else if (line.TryGetProperty(RecordFormat.LocalTime, out var local))
            LocalTimes.Add(DateTime.ParseExact(local.GetString() ?? "", "o", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind));
        else if (line.TryGetProperty(RecordFormat.Random, out var rand))
            Randoms.Add((float)rand.GetDouble());
        else if (line.TryGetProperty(RecordFormat.Window, out var w))
            (WindowWidth, WindowHeight) = (w.GetInt32(), line.GetProperty(RecordFormat.Height).GetInt32());
        // Lines of kinds this version does not know describe nothing the client depends on.
    }

    /// <summary>
    /// Only a JSON true counts; a missing property, 1 or "true" gives false.
    /// </summary>
    private static bool Flag(JsonElement line, string name) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Gives an empty text instead of throwing, so use it only for properties that a line may lack.
    /// </summary>
    private static string Str(JsonElement line, string name) =>
        line.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Where(int line) => "line " + line.ToString(CultureInfo.InvariantCulture) + " of the recording ";
}

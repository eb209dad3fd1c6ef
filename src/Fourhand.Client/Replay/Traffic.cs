using System.Text.RegularExpressions;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Replay;

/// <summary>One request of the game and, once it came, its answer, as the inspector shows them.</summary>
public sealed partial class TrafficEntry(int id, double sentAt, string url, int path)
{
    /// <summary>
    /// Of a longer answer only its start is kept, for the names of its first events: fifty answers of
    /// several MB each, held for a list nobody may ever open, were most of what such answers cost.
    /// </summary>
    public const int KeptBytes = 16 * 1024;

    private ReadOnlyMemory<byte>? bytes;
    private string? body;
    private string? events;
    private string? query;
    private bool cut;

    public int Id { get; } = id;
    public double SentAt { get; } = sentAt;

    /// <summary>The address from its path on, the session identifier masked; masked only when someone looks.</summary>
    public string Query => query ??= RecordFormat.Mask(url[path..]);

    public double? AnsweredAt { get; private set; }
    public int Status { get; private set; }
    public int Size { get; private set; }
    public string? Failure { get; private set; }

    public double? RoundTrip => AnsweredAt - SentAt;

    /// <summary>The names of the answer's events, in order; read only when someone looks.</summary>
    public string Events
    {
        get
        {
            if (events != null) return events;
            var text = body ?? (bytes is { } b ? System.Text.Encoding.UTF8.GetString(b.Span) : null);
            if (text == null) return "";
            var names = string.Join(' ', EventName().Matches(text).Select(m => m.Groups[1].Value));
            return events = VisibleText.Of(cut ? names + " …" : names);
        }
    }

    internal void Answer(double at, HttpRequest request)
    {
        AnsweredAt = at;
        Status = request.Status;
        Size = request.BodyUtf8?.Length ?? System.Text.Encoding.UTF8.GetByteCount(request.Body);
        Failure = request.Failed ? request.Error : null;
        // The answer's own bytes are kept when it has them: its text is made only for the inspector.
        bytes = request.Failed ? null : request.BodyUtf8;
        body = request.Failed || bytes != null ? null : request.Body;
        if (bytes is { Length: > KeptBytes } large) bytes = large[..KeptBytes].ToArray();
        else if (body is { Length: > KeptBytes / 2 } text) body = text[..(KeptBytes / 2)];
        else return;
        cut = true;
    }

    [GeneratedRegex("\"event1\"\\s*:\\s*\"((?:[^\"\\\\]|\\\\.)*)\"")]
    private static partial Regex EventName();
}

/// <summary>
/// The last requests of the game and their answers, newest last. It only keeps what it is told: the
/// requests themselves go out and come back untouched.
/// </summary>
public sealed class Traffic
{
    public const int Kept = 50;

    private readonly Queue<TrafficEntry> entries = new(Kept + 1);

    /// <summary>Grows by one with every change, so a viewer knows when to look again.</summary>
    public long Version { get; private set; }

    public IReadOnlyCollection<TrafficEntry> Entries => entries;

    internal TrafficEntry Sent(int id, double at, string url)
    {
        var path = url.IndexOf("://", StringComparison.Ordinal) is var scheme and >= 0 ? url.IndexOf('/', scheme + 3) : 0;
        var e = new TrafficEntry(id, at, url, Math.Max(path, 0));
        entries.Enqueue(e);
        if (entries.Count > Kept) entries.Dequeue();
        Version++;
        return e;
    }

    internal void Answered(TrafficEntry entry, double at, HttpRequest request)
    {
        entry.Answer(at, request);
        Version++;
    }
}

using System.Buffers;
using System.Globalization;
using System.Text;

namespace Fourhand.Client.Engine;

/// <summary>
/// Text that came from the network and is shown or logged has its control characters written out
/// (ESC as <c>\u001b</c>): raw, they would move a terminal's cursor, retitle its window, clear it,
/// or forge lines of the log. Every place that shows or logs such text goes through here.
/// </summary>
public static class VisibleText
{
    private static readonly SearchValues<char> Controls = SearchValues.Create(Range(keepLineFeed: false));

    private static readonly SearchValues<char> ControlsButLineFeed = SearchValues.Create(Range(keepLineFeed: true));

    /// <summary>
    /// The text with every control character (C0, DEL, C1) written as its escape; the very text when
    /// it has none. With <paramref name="keepLineBreaks"/> a line feed stays: for a text of the client's
    /// own lines (a failure's trace) whose network parts were made visible before.
    /// </summary>
    public static string Of(string text, bool keepLineBreaks = false)
    {
        var set = keepLineBreaks ? ControlsButLineFeed : Controls;
        if (!text.AsSpan().ContainsAny(set)) return text;
        var sb = new StringBuilder(text.Length + 16);
        Append(text.AsSpan(), set, static (piece, into) => into.Append(piece), sb);
        return sb.ToString();
    }

    /// <summary>Writes the text as <see cref="Of"/> makes it, in pieces, making no text of it.</summary>
    public static void Write(TextWriter to, ReadOnlySpan<char> text) =>
        Append(text, Controls, static (piece, w) => w.Write(piece), to);

    private delegate void Sink<TState>(ReadOnlySpan<char> piece, TState state);

    private static void Append<TState>(ReadOnlySpan<char> text, SearchValues<char> set, Sink<TState> sink, TState state)
    {
        Span<char> escape = stackalloc char[6];
        while (true)
        {
            var at = text.IndexOfAny(set);
            if (at < 0)
            {
                sink(text, state);
                return;
            }
            sink(text[..at], state);
            "\\u".CopyTo(escape);
            ((int)text[at]).TryFormat(escape[2..], out _, "x4", CultureInfo.InvariantCulture);
            sink(escape, state);
            text = text[(at + 1)..];
        }
    }

    private static string Range(bool keepLineFeed)
    {
        var sb = new StringBuilder();
        for (var c = '\0'; c <= '\u009f'; c++)
            if (char.IsControl(c) && !(keepLineFeed && c == '\n')) sb.Append(c);
        return sb.ToString();
    }
}

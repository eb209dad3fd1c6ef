namespace Fourhand.Desktop.Hosting;

/// <summary>
/// Breaks a text into lines that fit a width: at blanks where it can, inside a word where it must.
/// A text that may not wrap and is too wide ends in "…".
/// </summary>
public static class TextWrap
{
    public const string Ellipsis = "…";

    public static List<string> Lines(string text, float width, bool wrap, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (measure(raw) <= width)
            {
                lines.Add(raw);
                continue;
            }
            if (!wrap)
            {
                lines.Add(Cut(raw, width, measure));
                continue;
            }
            var line = "";
            foreach (var word in raw.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                // A word wider than the whole line is cut where it overflows.
                while (line.Length > 1 && measure(line) > width)
                {
                    var cut = FitPrefix(line, width, measure);
                    lines.Add(line[..cut]);
                    line = line[cut..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The longest prefix, at least one character and never splitting a surrogate pair, that fits.</summary>
    private static int FitPrefix(string s, float width, Func<string, float> measure)
    {
        var n = 1;
        while (n < s.Length && measure(s[..(n + 1)]) <= width) n++;
        if (n < s.Length && char.IsHighSurrogate(s[n - 1])) n = n > 1 ? n - 1 : n + 1;
        return n;
    }

    /// <summary>The longest start of the text that fits with "…" after it.</summary>
    public static string Cut(string text, float width, Func<string, float> measure)
    {
        var n = text.Length;
        while (n > 0 && measure(text[..n].TrimEnd() + Ellipsis) > width) n--;
        if (n > 0 && char.IsHighSurrogate(text[n - 1])) n--;
        return text[..n].TrimEnd() + Ellipsis;
    }

    /// <summary>The end of a one-line text that fits the width, for input fields longer than their box.</summary>
    public static string Tail(string text, float width, Func<string, float> measure)
    {
        var start = 0;
        while (start < text.Length - 1 && measure(text[start..]) > width)
            start += char.IsHighSurrogate(text[start]) ? 2 : 1;
        return text[start..];
    }
}

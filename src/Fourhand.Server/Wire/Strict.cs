using System.Globalization;
using System.Text;

namespace Fourhand.Server.Wire;

/// <summary>Strict reading of what a client sends: numbers are plain decimal, texts are bounded and cleaned.</summary>
public static class Strict
{
    /// <summary>An optional minus sign and 1 to 9 ASCII digits; nothing else (no blanks, no plus, no fractions).</summary>
    public static bool TryInt(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrEmpty(text) || text.Length > 10) return false;
        var start = text[0] == '-' ? 1 : 0;
        if (text.Length == start || text.Length - start > 9) return false;
        for (var i = start; i < text.Length; i++)
            if (text[i] < '0' || text[i] > '9') return false;
        return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Removes control characters and lone surrogate halves; null when the cleaned text is longer than <paramref name="max"/>.</summary>
    public static string? CleanText(string? text, int max)
    {
        var clean = Clean(text);
        return clean.Length > max ? null : clean;
    }

    /// <summary>
    /// Like <see cref="CleanText"/> but cuts instead of refusing (names from the profile): at most
    /// <paramref name="max"/> UTF-16 units, cut between text elements, so that an emoji or a letter with
    /// its accents is kept whole or left out whole.
    /// </summary>
    public static string CleanName(string? text, int max)
    {
        var clean = Clean(text);
        if (clean.Length > max)
        {
            var cut = 0;
            var e = StringInfo.GetTextElementEnumerator(clean);
            while (e.MoveNext() && e.ElementIndex + e.GetTextElement().Length <= max) cut = e.ElementIndex + e.GetTextElement().Length;
            clean = clean[..cut];
        }
        return clean.Trim();
    }

    /// <summary>Control characters go; so does half a surrogate pair, which no encoding can carry.</summary>
    private static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(ch).Append(text[++i]);
                continue;
            }
            if (char.IsControl(ch) || char.IsSurrogate(ch)) continue;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>A short, non-reversible tag for an identifier, fit for logs.</summary>
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "-";
        var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }
}

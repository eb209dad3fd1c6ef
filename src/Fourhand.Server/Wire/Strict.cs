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

    /// <summary>Removes control characters; null when the cleaned text is longer than <paramref name="max"/>.</summary>
    public static string? CleanText(string? text, int max)
    {
        if (text is null) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max + 1));
        foreach (var ch in text)
        {
            if (char.IsControl(ch)) continue;
            if (sb.Length >= max) return null;
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>Like <see cref="CleanText"/> but cuts instead of refusing (names from the profile).</summary>
    public static string CleanName(string? text, int max)
    {
        var sb = new StringBuilder();
        foreach (var ch in text ?? "")
        {
            if (char.IsControl(ch)) continue;
            if (sb.Length >= max) break;
            sb.Append(ch);
        }
        return sb.ToString().Trim();
    }

    /// <summary>A short, non-reversible tag for an identifier, fit for logs.</summary>
    public static string Mask(string? id)
    {
        if (string.IsNullOrEmpty(id)) return "-";
        var hash = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(id));
        return Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }
}

using System.Globalization;
using System.Text;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// The settings file's own form, a JSON object of texts, read and written by hand: the JSON library's
/// first use costs the start some 15-20 ms, more than all the rest of the settings. A file in any other
/// form is left to the library, which reads it or says what is wrong with it.
/// </summary>
internal static class SettingsText
{
    /// <summary>The pairs in the order they stand, or null when the text is not a plain object of texts.</summary>
    public static List<KeyValuePair<string, string>>? TryRead(string text)
    {
        var at = 0;
        var pairs = new List<KeyValuePair<string, string>>();
        var sb = new StringBuilder();
        SkipBlanks(text, ref at);
        if (!Take(text, ref at, '{')) return null;
        SkipBlanks(text, ref at);
        if (Take(text, ref at, '}')) return End(text, at) ? pairs : null;
        while (true)
        {
            if (ReadString(text, ref at, sb) is not { } key) return null;
            SkipBlanks(text, ref at);
            if (!Take(text, ref at, ':')) return null;
            SkipBlanks(text, ref at);
            if (ReadString(text, ref at, sb) is not { } value) return null;
            pairs.Add(new(key, value));
            SkipBlanks(text, ref at);
            if (Take(text, ref at, '}')) return End(text, at) ? pairs : null;
            if (!Take(text, ref at, ',')) return null;
            SkipBlanks(text, ref at);
        }
    }

    /// <summary>Indented, with only what JSON needs escaped: names in any script stay readable.</summary>
    public static string Write(IEnumerable<KeyValuePair<string, string>> values)
    {
        var sb = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in values)
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            WriteString(sb, key);
            sb.Append(": ");
            WriteString(sb, value);
        }
        return sb.Append(first ? "}" : "\n}").ToString();
    }

    private static bool End(string text, int at)
    {
        SkipBlanks(text, ref at);
        return at == text.Length;
    }

    private static void SkipBlanks(string text, ref int at)
    {
        while (at < text.Length && text[at] is ' ' or '\t' or '\n' or '\r') at++;
    }

    private static bool Take(string text, ref int at, char c)
    {
        if (at >= text.Length || text[at] != c) return false;
        at++;
        return true;
    }

    private static string? ReadString(string text, ref int at, StringBuilder sb)
    {
        if (!Take(text, ref at, '"')) return null;
        sb.Clear();
        while (at < text.Length)
        {
            var c = text[at++];
            if (c == '"') return sb.ToString();
            if (c < ' ' || char.IsLowSurrogate(c)) return null;
            if (char.IsHighSurrogate(c))
            {
                if (at >= text.Length || !char.IsLowSurrogate(text[at])) return null;
                sb.Append(c).Append(text[at++]);
                continue;
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (at >= text.Length) return null;
            var e = text[at++];
            switch (e)
            {
                case '"' or '\\' or '/': sb.Append(e); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (Hex(text, ref at) is not { } u) return null;
                    if (char.IsHighSurrogate(u))
                    {
                        // A pair written as two escapes; half of one is left to the library.
                        if (!Take(text, ref at, '\\') || !Take(text, ref at, 'u') || Hex(text, ref at) is not { } low || !char.IsLowSurrogate(low)) return null;
                        sb.Append(u).Append(low);
                    }
                    else if (char.IsLowSurrogate(u)) return null;
                    else sb.Append(u);
                    break;
                default: return null;
            }
        }
        return null;
    }

    private static char? Hex(string text, ref int at)
    {
        if (at + 4 > text.Length ||
            !int.TryParse(text.AsSpan(at, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return null;
        at += 4;
        return (char)v;
    }

    private static void WriteString(StringBuilder sb, string s) => sb.Append('"').Append(JsonText.StringContent(s)).Append('"');
}

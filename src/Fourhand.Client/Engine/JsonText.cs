using System.Globalization;
using System.Text;

namespace Fourhand.Client.Engine;

/// <summary>Text written into a JSON string by hand: the first request's profile and the settings file.</summary>
public static class JsonText
{
    /// <summary>Only the double quote, the backslash and control characters are escaped; Cyrillic stays.</summary>
    public static string StringContent(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }
}

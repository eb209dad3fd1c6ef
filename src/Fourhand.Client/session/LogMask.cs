using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Fourhand.Client.Session;

/// <summary>
/// The session identifier is a credential: logged query strings carry it masked, and so do the
/// logged answers that hand it out.
/// </summary>
public static partial class LogMask
{
    private const string Mask = "\"***\"";

    [GeneratedRegex("(^|&)session=[^&]*")]
    private static partial Regex SessionPair();

    [GeneratedRegex("\"sessionId\"(\\s*):(\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SessionMember();

    public static string Query(string query) => SessionPair().Replace(query, m => m.Groups[1].Value + "session=***");

    /// <summary>
    /// The body with the value of every member that reads as sessionId masked. The members are found
    /// by their decoded names, as the reader finds them, so an escaped spelling of the name is masked
    /// too; past a point where the text stops being JSON, the plain spelling is still masked.
    /// </summary>
    public static string Body(string body)
    {
        if (!body.Contains("ession", StringComparison.Ordinal) && !body.Contains("\\u", StringComparison.Ordinal)) return body;
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(body.Length));
        try
        {
            var n = Encoding.UTF8.GetBytes(body, bytes);
            var json = bytes.AsSpan(0, n);
            var found = SessionValues(json, out var whole);
            var masked = found.Count == 0 ? body : Replace(json, found);
            return whole ? masked : SessionMember().Replace(masked, m => "\"sessionId\"" + m.Groups[1].Value + ":" + m.Groups[2].Value + Mask);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Where the values of sessionId members lie, as (start, length) in bytes; whole tells whether all the text was JSON.</summary>
    private static List<(int Start, int Length)> SessionValues(ReadOnlySpan<byte> json, out bool whole)
    {
        var found = new List<(int, int)>();
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType != JsonTokenType.PropertyName || !reader.ValueTextEquals("sessionId"u8)) continue;
                if (!reader.Read()) break;
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) continue;
                var start = (int)reader.TokenStartIndex;
                found.Add((start, (int)reader.BytesConsumed - start));
            }
            whole = true;
        }
        catch (JsonException)
        {
            whole = false;
        }
        return found;
    }

    private static string Replace(ReadOnlySpan<byte> json, List<(int Start, int Length)> found)
    {
        var sb = new StringBuilder(json.Length);
        var at = 0;
        foreach (var (start, length) in found)
        {
            sb.Append(Encoding.UTF8.GetString(json[at..start])).Append(Mask);
            at = start + length;
        }
        return sb.Append(Encoding.UTF8.GetString(json[at..])).ToString();
    }
}

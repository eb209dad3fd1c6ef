using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// The session identifier is a credential: logged query strings carry it masked, and so do the
/// logged answers that hand it out.
/// </summary>
public static partial class LogMask
{
    private const string Mask = "\"***\"";

    [GeneratedRegex("\"sessionId\"(\\s*):(\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SessionMember();

    public static string Query(string query)
    {
        if (!query.Contains("session=", StringComparison.Ordinal)) return query;
        var into = ArrayPool<char>.Shared.Rent(MaskedRoom(query.Length));
        try
        {
            return new string(into, 0, Query(query, into));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(into);
        }
    }

    /// <summary>The masked query written to the log from a reused buffer: no text is made for it.</summary>
    public static void WriteQuery(ILog log, ReadOnlySpan<char> query)
    {
        var into = ArrayPool<char>.Shared.Rent(MaskedRoom(query.Length));
        try
        {
            log.Write(into.AsSpan(0, Query(query, into)));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(into);
        }
    }

    /// <summary>Room enough for a query or an address of this length once masked: each masked pair grows by at most the three characters of the mask, and takes at least nine.</summary>
    public static int MaskedRoom(int length) => length * 2 + 16;

    /// <summary>An address with its query masked, written into <paramref name="into"/> (of <see cref="MaskedRoom"/>); its length.</summary>
    public static int Url(ReadOnlySpan<char> url, Span<char> into)
    {
        var q = url.IndexOf('?');
        if (q < 0)
        {
            url.CopyTo(into);
            return url.Length;
        }
        url[..(q + 1)].CopyTo(into);
        return q + 1 + Query(url[(q + 1)..], into[(q + 1)..]);
    }

    /// <summary>Whether an answer's bytes may hold a session identifier, spelled plainly or escaped.</summary>
    public static bool MayHoldSession(ReadOnlySpan<byte> utf8) => utf8.IndexOf("ession"u8) >= 0 || utf8.IndexOf("\\u"u8) >= 0;

    private static int Query(ReadOnlySpan<char> query, Span<char> into)
    {
        var n = 0;
        while (true)
        {
            var end = query.IndexOf('&');
            var pair = end < 0 ? query : query[..end];
            if (pair.StartsWith("session=", StringComparison.Ordinal))
            {
                "session=***".CopyTo(into[n..]);
                n += "session=***".Length;
            }
            else
            {
                pair.CopyTo(into[n..]);
                n += pair.Length;
            }
            if (end < 0) return n;
            into[n++] = '&';
            query = query[(end + 1)..];
        }
    }

    /// <summary>The answer's body written to the log masked, from its bytes when nothing in them needs masking.</summary>
    public static void WriteBody(ILog log, HttpRequest answer)
    {
        if (answer.BodyUtf8 is { } utf8 && !MayHoldSession(utf8.Span)) log.WriteUtf8(utf8.Span);
        else log.Write(Body(answer.Body));
    }

    /// <summary>
    /// The body with the value of every member that reads as sessionId masked. The members are found
    /// by their decoded names, as the reader finds them, so an escaped spelling of the name is masked
    /// too; past a point where the text stops being JSON, the plain spelling is still masked.
    /// </summary>
    public static string Body(string body)
    {
        // The same test as MayHoldSession, on the text.
        if (!body.Contains("ession", StringComparison.Ordinal) && !body.Contains("\\u", StringComparison.Ordinal)) return body;
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(body.Length));
        try
        {
            var n = Encoding.UTF8.GetBytes(body, bytes);
            var json = bytes.AsSpan(0, n);
            var found = SessionValues(json, out var whole);
            var masked = found.Count == 0 ? body : Replace(json, found);
            return whole ? masked : MaskPlainly(masked);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    // Apart, so that the expression library is loaded only for a text that is not JSON, not for every
    // answer that hands out a session.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static string MaskPlainly(string text) =>
        SessionMember().Replace(text, m => "\"sessionId\"" + m.Groups[1].Value + ":" + m.Groups[2].Value + Mask);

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

using System.Buffers;
using System.Text;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>How the body of an answer is delimited on the connection.</summary>
internal enum BodyFraming
{
    None,
    Length,
    Chunked,
    UntilClose,
}

/// <summary>
/// The status line and headers of one HTTP/1.x answer, as far as the client needs them: the status,
/// where its reason text and a redirect's Location lie in the head, how the body ends and whether the
/// connection may be kept.
/// </summary>
internal readonly record struct AnswerHead(int Status, Range Reason, BodyFraming Framing, long Length, bool KeepAlive, Range Location = default)
{
    /// <summary>No game server sends heads anywhere near this; a longer one is not read on.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>The bytes of a token, which a header's name is.</summary>
    private static readonly SearchValues<byte> Token =
        SearchValues.Create("!#$%&'*+-.^_`|~0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz"u8);

    /// <summary>What a reason phrase may hold: blanks, tabs, visible ASCII and bytes past it, never another control byte.</summary>
    private static readonly SearchValues<byte> ReasonBytes = SearchValues.Create(ReasonRange());

    private static byte[] ReasonRange()
    {
        var bytes = new List<byte> { (byte)'\t' };
        for (var b = 0x20; b <= 0xff; b++)
            if (b != 0x7f) bytes.Add((byte)b);
        return [.. bytes];
    }

    /// <summary>Where the head ends in what has arrived (just past its blank line), or -1 while it has not ended.</summary>
    public static int End(ReadOnlySpan<byte> data)
    {
        for (var i = data.IndexOf((byte)'\n'); i >= 0;)
        {
            var rest = data[(i + 1)..];
            if (rest.Length > 0 && rest[0] == '\n') return i + 2;
            if (rest.Length > 1 && rest[0] == '\r' && rest[1] == '\n') return i + 3;
            var next = rest.IndexOf((byte)'\n');
            i = next < 0 ? -1 : i + 1 + next;
        }
        return -1;
    }

    /// <summary>Reads a whole head (through its blank line); false with the reason when it is not HTTP/1.x the client can take.</summary>
    public static bool TryParse(ReadOnlySpan<byte> head, out AnswerHead parsed, out string error)
    {
        parsed = default;
        var lineEnd = head.IndexOf((byte)'\n');
        var statusLine = lineEnd < 0 ? default : TrimCr(head[..lineEnd]);
        if (lineEnd < 0 || !TryStatusLine(statusLine, out var status, out var minor, out var reason))
        {
            error = "the server's answer does not start with an HTTP/1 status line";
            return false;
        }
        if (statusLine[reason].ContainsAnyExcept(ReasonBytes))
        {
            error = "the server's answer has a control character in its status line";
            return false;
        }
        var length = -1L;
        var chunked = false;
        var close = minor == 0;
        Range location = default;
        var at = lineEnd + 1;
        while (at < head.Length)
        {
            var end = head[at..].IndexOf((byte)'\n');
            var line = TrimCr(end < 0 ? head[at..] : head[at..(at + end)]);
            at = end < 0 ? head.Length : at + end + 1;
            if (line.IsEmpty) break;
            var colon = line.IndexOf((byte)':');
            // A name is a token: no blank before the colon, no line folded onto the one before, no control byte.
            if (colon <= 0 || line[..colon].ContainsAnyExcept(Token))
            {
                error = "the server's answer has a header line that is not a header";
                return false;
            }
            var name = line[..colon];
            var value = line[(colon + 1)..].Trim(" \t"u8);
            if (Ascii.EqualsIgnoreCase(name, "Content-Length"u8))
            {
                if (!TryLength(value, out var declared) || (length >= 0 && declared != length))
                {
                    error = "the server's answer has a Content-Length that is not one number";
                    return false;
                }
                length = declared;
            }
            else if (Ascii.EqualsIgnoreCase(name, "Transfer-Encoding"u8))
            {
                if (!Ascii.EqualsIgnoreCase(value, "chunked"u8))
                {
                    error = "the server's answer is sent in a coding the client does not read";
                    return false;
                }
                chunked = true;
            }
            else if (Ascii.EqualsIgnoreCase(name, "Connection"u8) && HasToken(value, "close"u8))
            {
                close = true;
            }
            else if (Ascii.EqualsIgnoreCase(name, "Location"u8) && head.Overlaps(value, out var from))
            {
                location = from..(from + value.Length);
            }
        }
        BodyFraming framing;
        if (status is < 200 or 204 or 304) framing = BodyFraming.None;
        else if (chunked) framing = BodyFraming.Chunked;
        else if (length >= 0) framing = BodyFraming.Length;
        else framing = BodyFraming.UntilClose;
        // An answer that declares both a length and chunks may be one that tries to slip another past
        // the reader: it is read by its chunks, and the connection is not used again.
        var keep = !close && framing != BodyFraming.UntilClose && !(chunked && length >= 0);
        parsed = new AnswerHead(status, reason, framing, framing == BodyFraming.Length ? length : 0, keep, location);
        error = "";
        return true;
    }

    /// <summary>The reason text of the status line, or the usual one for the status when the server sent none.</summary>
    public string ReasonText(ReadOnlySpan<byte> head)
    {
        // Bytes past ASCII read as Latin-1, where some are control characters too.
        var text = VisibleText.Of(Encoding.Latin1.GetString(head[Reason]).Trim());
        return text.Length > 0 ? text : UsualReason(Status);
    }

    // A table rather than the platform's: asking the platform loads its whole HTTP library.
    private static string UsualReason(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        202 => "Accepted",
        204 => "No Content",
        206 => "Partial Content",
        301 => "Moved Permanently",
        302 => "Found",
        303 => "See Other",
        304 => "Not Modified",
        307 => "Temporary Redirect",
        308 => "Permanent Redirect",
        400 => "Bad Request",
        401 => "Unauthorized",
        403 => "Forbidden",
        404 => "Not Found",
        405 => "Method Not Allowed",
        406 => "Not Acceptable",
        408 => "Request Timeout",
        409 => "Conflict",
        410 => "Gone",
        411 => "Length Required",
        412 => "Precondition Failed",
        413 => "Request Entity Too Large",
        414 => "Request-Uri Too Long",
        415 => "Unsupported Media Type",
        416 => "Requested Range Not Satisfiable",
        417 => "Expectation Failed",
        421 => "Misdirected Request",
        422 => "Unprocessable Entity",
        426 => "Upgrade Required",
        428 => "Precondition Required",
        429 => "Too Many Requests",
        431 => "Request Header Fields Too Large",
        451 => "Unavailable For Legal Reasons",
        500 => "Internal Server Error",
        501 => "Not Implemented",
        502 => "Bad Gateway",
        503 => "Service Unavailable",
        504 => "Gateway Timeout",
        505 => "Http Version Not Supported",
        _ => "",
    };

    /// <summary>
    /// The size of a chunk from its size line (hexadecimal, then perhaps extensions after a semicolon);
    /// false for anything else, or a size too long to be meant.
    /// </summary>
    public static bool TryChunkSize(ReadOnlySpan<byte> line, out long size)
    {
        size = 0;
        line = TrimCr(line);
        var semicolon = line.IndexOf((byte)';');
        if (semicolon >= 0) line = line[..semicolon];
        line = line.TrimEnd(" \t"u8);
        if (line.IsEmpty || line.Length > 15) return false;
        foreach (var b in line)
        {
            var digit = b switch
            {
                >= (byte)'0' and <= (byte)'9' => b - '0',
                >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
                _ => -1,
            };
            if (digit < 0) return false;
            size = size * 16 + digit;
        }
        return true;
    }

    public static ReadOnlySpan<byte> TrimCr(ReadOnlySpan<byte> line) => line.Length > 0 && line[^1] == '\r' ? line[..^1] : line;

    private static bool TryStatusLine(ReadOnlySpan<byte> line, out int status, out int minor, out Range reason)
    {
        status = 0;
        minor = 0;
        reason = default;
        if (line.Length < 12 || !line.StartsWith("HTTP/1."u8) || line[7] is not ((byte)'0' or (byte)'1') || line[8] != ' ') return false;
        minor = line[7] - '0';
        for (var i = 9; i < 12; i++)
        {
            if (line[i] is < (byte)'0' or > (byte)'9') return false;
            status = status * 10 + line[i] - '0';
        }
        if (status < 100 || (line.Length > 12 && line[12] != ' ')) return false;
        reason = line.Length > 12 ? new Range(13, line.Length) : new Range(12, 12);
        return true;
    }

    /// <summary>Digits only; a length past any answer the client takes stays past it rather than wrapping round.</summary>
    private static bool TryLength(ReadOnlySpan<byte> value, out long length)
    {
        length = 0;
        if (value.IsEmpty) return false;
        foreach (var b in value)
        {
            if (b is < (byte)'0' or > (byte)'9') return false;
            length = length > long.MaxValue / 10 - 1 ? long.MaxValue : length * 10 + (b - '0');
        }
        return true;
    }

    private static bool HasToken(ReadOnlySpan<byte> value, ReadOnlySpan<byte> token)
    {
        foreach (var part in value.Split((byte)','))
            if (Ascii.EqualsIgnoreCase(value[part].Trim(" \t"u8), token)) return true;
        return false;
    }
}

using System.Globalization;
using System.Text;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>One query parameter: the name goes out as it is, the value escaped.</summary>
public sealed class ActionParam
{
    public ActionParam(string field, string? value)
    {
        this.field = field;
        this.value = value;
    }

    public string field;

    /// <summary>Null is an absent value and is written as nothing, like an empty text.</summary>
    public string? value;
}

/// <summary>The ordered pairs of one request; order is what the server reads.</summary>
public sealed class ActionParams
{
    public List<ActionParam> actionParams = [];

    public ActionParams Add(string field, string? value)
    {
        actionParams.Add(new ActionParam(field, value));
        return this;
    }

    public ActionParams Add(string field, int value) => Add(field, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>An action with only its name: leaveGame, confirmSpot and the like.</summary>
    public static ActionParams Action(string name) => new ActionParams().Add("action", name);

    private static readonly IRandomSource SharedRandom = new SystemRandom();

    public string ToParams() => ToParams(SharedRandom);

    /// <summary>The query string of these pairs, ending with a fresh random number r.</summary>
    public string ToParams(IRandomSource random) => ToUrl("", random);

    // The client builds its requests on the main thread; a pooled report may come from another.
    [ThreadStatic]
    private static StringBuilder? kept;

    /// <summary>The prefix followed by the query string of these pairs: a whole address in one text, nothing made on the way.</summary>
    public string ToUrl(string prefix, IRandomSource random)
    {
        var sb = kept ?? new StringBuilder(256);
        kept = null;
        sb.Clear().Append(prefix);
        foreach (var p in actionParams)
        {
            sb.Append(p.field).Append('=');
            UrlEscape.Append(sb, p.value);
            sb.Append('&');
        }
        sb.Append("r=");
        Span<char> number = stackalloc char[16];
        sb.Append(number[..WriteRandomNumber(random, number)]);
        var url = sb.ToString();
        // A long error report is not worth keeping the room for.
        if (sb.Capacity <= 4096) kept = sb;
        return url;
    }

    /// <summary>A single-precision real drawn between 0 and 99999, in short invariant text of at most seven significant digits.</summary>
    public static string RandomNumber(IRandomSource random)
    {
        Span<char> number = stackalloc char[16];
        return new string(number[..WriteRandomNumber(random, number)]);
    }

    private static int WriteRandomNumber(IRandomSource random, Span<char> into)
    {
        var r = random.NextUnit() * 99999f;
        if (r < 0f) r = 0f;
        if (r > 99999f) r = 99999f;
        // The shortest round-trip form of a float can run to nine digits; the server expects at most seven.
        r.TryFormat(into, out var written, "G7", CultureInfo.InvariantCulture);
        return written;
    }

    public override string ToString() => string.Join("&", actionParams.Select(p => p.field + "=" + p.value));
}

/// <summary>
/// Form encoding with lowercase hex digits. The 25 reserved characters are spelled out
/// because the platform's own encoders differ on "!" and "~".
/// </summary>
public static class UrlEscape
{
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
    private static readonly bool[] Escaped = BuildTable();

    private static bool[] BuildTable()
    {
        var t = new bool[256];
        for (var b = 0; b < 256; b++) t[b] = b < 32 || b > 126;
        foreach (var c in Reserved) t[c] = true;
        return t;
    }

    public static string Escape(string? value)
    {
        if (string.IsNullOrEmpty(value)) return "";
        var sb = new StringBuilder(value.Length * 3);
        Append(sb, value);
        return sb.ToString();
    }

    public static void Append(StringBuilder sb, string? value)
    {
        if (string.IsNullOrEmpty(value)) return;
        var max = Encoding.UTF8.GetMaxByteCount(value.Length);
        byte[]? rented = null;
        var bytes = max <= 512 ? stackalloc byte[max] : (rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max));
        const string hex = "0123456789abcdef";
        foreach (var b in bytes[..Encoding.UTF8.GetBytes(value, bytes)])
        {
            if (b == (byte)' ') sb.Append('+');
            else if (Escaped[b]) sb.Append('%').Append(hex[b >> 4]).Append(hex[b & 15]);
            else sb.Append((char)b);
        }
        if (rented != null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
    }
}

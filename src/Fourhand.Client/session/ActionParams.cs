using System.Globalization;
using System.Text;
using Fourhand.Client.Scene;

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
    public string ToParams(IRandomSource random)
    {
        var sb = new StringBuilder();
        foreach (var p in actionParams)
        {
            sb.Append(p.field).Append('=');
            UrlEscape.Append(sb, p.value);
            sb.Append('&');
        }
        sb.Append("r=").Append(RandomNumber(random));
        return sb.ToString();
    }

    /// <summary>A single-precision real drawn between 0 and 99999, in short invariant text of at most seven significant digits.</summary>
    public static string RandomNumber(IRandomSource random)
    {
        var r = random.NextUnit() * 99999f;
        if (r < 0f) r = 0f;
        if (r > 99999f) r = 99999f;
        // The shortest round-trip form of a float can run to nine digits; the server expects at most seven.
        return r.ToString("G7", CultureInfo.InvariantCulture);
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
        const string hex = "0123456789abcdef";
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b == (byte)' ') sb.Append('+');
            else if (Escaped[b]) sb.Append('%').Append(hex[b >> 4]).Append(hex[b & 15]);
            else sb.Append((char)b);
        }
    }
}

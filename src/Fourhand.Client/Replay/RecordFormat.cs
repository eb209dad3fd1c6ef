using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Replay;

/// <summary>
/// The members of a recording's lines. Every line is one JSON object with the scene time "t" and
/// one member that says what it is.
/// </summary>
internal static class RecordFormat
{
    public const int Version = 1;

    public const string Time = "t";
    public const string Header = "fourhand";
    public const string Device = "device";
    public const string Window = "window";
    public const string In = "in";
    public const string Frame = "frame";
    public const string Request = "req";
    public const string Answer = "ans";
    public const string Picture = "pic";
    public const string PictureDone = "picDone";
    public const string Random = "rand";
    public const string LocalTime = "local";

    public const string Back = "back";
    public const string X = "x";
    public const string Y = "y";
    public const string Text = "text";
    public const string Url = "url";
    public const string AtOnce = "atOnce";
    public const string Status = "status";
    public const string Network = "network";
    public const string Error = "error";
    public const string Body = "body";
    public const string Width = "w";
    public const string Height = "h";
    public const string Sha256 = "sha256";

    /// <summary>The settings the scene reads when it starts.</summary>
    public static readonly string[] SettingKeys = ["playerName", "baseURL", "uid"];

    private static readonly string[] InputNames = ["move", "down", "up", "text", "backspace", "key"];

    public static string Name(InputKind kind) => InputNames[(int)kind];

    public static InputKind? Kind(string? name)
    {
        var i = Array.IndexOf(InputNames, name);
        return i < 0 ? null : (InputKind)i;
    }

    /// <summary>An address with its session identifier masked as the log masks it.</summary>
    public static string Mask(string url)
    {
        var q = url.IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? url : string.Concat(url.AsSpan(0, q + 1), LogMask.Query(url[(q + 1)..]));
    }

    /// <summary>Writes the address masked as a JSON string, from a reused buffer.</summary>
    public static void WriteMasked(System.Text.Json.Utf8JsonWriter json, string name, ReadOnlySpan<char> url)
    {
        var chars = System.Buffers.ArrayPool<char>.Shared.Rent(LogMask.MaskedRoom(url.Length));
        try
        {
            json.WriteString(name, chars.AsSpan(0, LogMask.Url(url, chars)));
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(chars);
        }
    }

    public static void Complete(HttpRequest request, bool failed, bool network, int status, string error, string body)
    {
        if (!failed) request.Succeed(status, body);
        else if (network) request.FailNetwork(error);
        else request.FailHttp(status, error, body);
    }
}

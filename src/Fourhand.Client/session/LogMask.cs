using System.Text.RegularExpressions;

namespace Fourhand.Client.Session;

/// <summary>
/// The session identifier is a credential: logged query strings carry it masked, and so do the
/// logged answers that hand it out.
/// </summary>
public static partial class LogMask
{
    [GeneratedRegex("(^|&)session=[^&]*")]
    private static partial Regex SessionPair();

    [GeneratedRegex("\"sessionId\"(\\s*):(\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex SessionMember();

    public static string Query(string query) => SessionPair().Replace(query, m => m.Groups[1].Value + "session=***");

    public static string Body(string body) =>
        body.Contains("\"sessionId\"", StringComparison.Ordinal)
            ? SessionMember().Replace(body, m => "\"sessionId\"" + m.Groups[1].Value + ":" + m.Groups[2].Value + "\"***\"")
            : body;
}

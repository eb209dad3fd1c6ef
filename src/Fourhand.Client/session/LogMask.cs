using System.Text.RegularExpressions;

namespace Fourhand.Client.Session;

/// <summary>The session identifier is a credential: logged query strings carry it masked.</summary>
public static partial class LogMask
{
    [GeneratedRegex("(^|&)session=[^&]*")]
    private static partial Regex SessionPair();

    public static string Query(string query) => SessionPair().Replace(query, m => m.Groups[1].Value + "session=***");
}

using Microsoft.AspNetCore.WebUtilities;

namespace Fourhand.Server.Hosting;

/// <summary>
/// The first value of each query parameter, decoded as a form, as the framework's query collection gives them,
/// but read straight into the dictionary the session is handed: every poll reads its query, and the collection
/// would be made only to be copied. A name given again in other letter case is the same parameter there, and
/// which letters it keeps follows that collection's inner workings: such a query is left to the collection.
/// </summary>
internal static class RequestQuery
{
    /// <summary>Past this many names, those given are looked up in a set instead of compared one by one.</summary>
    private const int FewNames = 16;

    // The names the client sends most: a poll's are taken from here rather than made again as strings.
    private static readonly string[] Common = ["action", "session", "player", "game", "r", "card", "spot", "p", "api_result"];

    public static Dictionary<string, string> Parse(HttpRequest request)
    {
        var raw = request.QueryString.Value;
        // Sized to the parameters there are: a poll's five fit, with no room made for more.
        var d = new Dictionary<string, string>(raw is null ? 0 : raw.AsSpan().Count('&') + 1, StringComparer.Ordinal);
        HashSet<string>? given = null;
        foreach (var pair in new QueryStringEnumerable(raw))
        {
            var name = Name(pair.DecodeName().Span);
            if (d.ContainsKey(name)) continue;
            if (given is null ? GivenInOtherCase(d, name) : !given.Add(name)) return AsTheCollectionHasIt(request.Query);
            d[name] = pair.DecodeValue().ToString();
            if (given is null && d.Count > FewNames) given = new HashSet<string>(d.Keys, StringComparer.OrdinalIgnoreCase);
        }
        return d;
    }

    private static Dictionary<string, string> AsTheCollectionHasIt(IQueryCollection query)
    {
        var d = new Dictionary<string, string>(query.Count, StringComparer.Ordinal);
        foreach (var (k, v) in query) d[k] = v.Count > 0 ? v[0] ?? "" : "";
        return d;
    }

    private static string Name(ReadOnlySpan<char> decoded)
    {
        foreach (var common in Common)
            if (decoded.SequenceEqual(common)) return common;
        return decoded.ToString();
    }

    private static bool GivenInOtherCase(Dictionary<string, string> d, string name)
    {
        foreach (var known in d.Keys)
            if (string.Equals(known, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}

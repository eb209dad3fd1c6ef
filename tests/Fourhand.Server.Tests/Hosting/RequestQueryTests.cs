/*
 * Runs each query string through RequestQuery.Parse and through ASP.NET Core's own query
 * collection on one request, and requires equal names and values. The framework's answer is the
 * expected one, so no result is written out by hand.
 */
using Fourhand.Server.Hosting;
using Microsoft.AspNetCore.Http;

namespace Fourhand.Server.Tests.Hosting;

/// <summary>The front's own reading of a query gives what the framework's query collection gives, case for case.</summary>
public sealed class RequestQueryTests
{
    public static TheoryData<string> Queries => new()
    {
        "",
        "?",
        "?action=updateStatus&session=0123456789abcdef0123456789abcdef&player=ab&game=&r=12.5",
        "?a=1&a=2&b",
        "?Action=createGame&action=updateStatus&ACTION=x",
        "?a=1&A=2&b=1&B=2&B=3&b=4&A=5",
        "?message=%D0%9F%D1%80%D0%B8%D0%B2%D0%B5%D1%82+%D0%B2%D1%81%D0%B5%D0%BC&x=a%2Bb%20c",
        "?%61ction=leaveGame&na%6De=%zz%&=empty-name&&&=&k==v",
        "?" + string.Join("&", Enumerable.Range(0, 40).Select(i => "k" + i + "=" + i)) + "&K39=again&k7=again&K7=more&k39=more",
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Reads_each_parameter_as_the_framework_does(string query)
    {
        var ctx = new DefaultHttpContext();
        ctx.Request.QueryString = new QueryString(query.Length == 0 ? null : query);
        var ours = RequestQuery.Parse(ctx.Request);
        // Only a name's first value counts, so "?a=1&a=2&b" expects a = "1" and b = "".
        var framework = ctx.Request.Query.ToDictionary(p => p.Key, p => p.Value.Count > 0 ? p.Value[0] ?? "" : "", StringComparer.Ordinal);
        // Both sides are sorted because the order of parameters is not compared; a name's spelling
        // is, case included.
        Assert.Equal(framework.OrderBy(p => p.Key, StringComparer.Ordinal), ours.OrderBy(p => p.Key, StringComparer.Ordinal));
    }
}

/*
 * Runs the real HTTP and image ports against a raw server started inside each test and compares
 * the request lines it recorded with the exact text expected, so any re-encoding on the way to the
 * socket fails an equality. A test hands a port an address under server.Base, waits in Waits.Done
 * for the request to finish, and then reads RequestLines. The server's answers are canned; the
 * redirect tests compute theirs in Hops from the requested path and count the requests too.
 */
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

/// <summary>What reaches the server's socket, byte for byte, through the real ports.</summary>
public sealed class WireBytesTests
{
    /// <summary>
    /// Escapes are the UTF-8 bytes in lower-case hex, and a blank becomes a plus. In "a b&amp;c"
    /// the &amp; has to become %26, or it would start a new parameter.
    /// </summary>
    [Theory]
    [InlineData("Киров", "%d0%9a%d0%b8%d1%80%d0%be%d0%b2")]
    [InlineData("<", "%3c")]
    [InlineData(">", "%3e")]
    [InlineData("^", "%5e")]
    [InlineData("{", "%7b")]
    [InlineData("|", "%7c")]
    [InlineData("}", "%7d")]
    [InlineData("a b&c", "a+b%26c")]
    public void A_request_leaves_exactly_as_built(string message, string escaped)
    {
        using var server = new RawHttpServer();
        using var http = new HttpClientPort();
        // FixedRandom(0) makes the trailing r parameter come out as r=0, so the whole query can be
        // compared.
        var query = new ActionParams().Add("message", message).Add("action", "sendMessage").ToParams(new FixedRandom(0));
        Assert.Equal("message=" + escaped + "&action=sendMessage&r=0", query);

        var r = http.Get(server.Base + "/action.php?" + query);
        Waits.Done(r);

        Assert.False(r.Failed, r.Error);
        Assert.Equal("GET /action.php?" + query + " HTTP/1.1", Assert.Single(server.RequestLines));
    }

    [Fact]
    public void A_picture_address_is_fetched_unchanged()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Answer(404, ""));
        using var images = new DownloadingImagePort();
        // Lower-case escapes stand beside raw braces, so decoding, upper-casing or a further round
        // of escaping would each alter the line. The 404 does no harm, as the picture itself is
        // not examined.
        var r = images.Download(server.Base + "/p/%d0%9a%7c.png?n=%d0%9a&s={x}");
        Waits.Done(r);
        Assert.Equal("GET /p/%d0%9a%7c.png?n=%d0%9a&s={x} HTTP/1.1", Assert.Single(server.RequestLines));
    }

    [Fact]
    public void A_blank_or_a_letter_that_cannot_go_on_the_wire_is_escaped_and_nothing_else()
    {
        using var server = new RawHttpServer(_ => RawHttpServer.Answer(404, ""));
        using var images = new DownloadingImagePort();
        var r = images.Download(server.Base + "/p/Ж x%7c.png");
        Waits.Done(r);
        // Ж is D0 96 in UTF-8. The blank turns into %20 here, not the plus of the query builder,
        // and the %7c already present must not grow into %257c.
        Assert.Equal("GET /p/%d0%96%20x%7c.png HTTP/1.1", Assert.Single(server.RequestLines));
    }

    /// <summary>Every path /hN answers with a redirect to /h(N-1); /h0 is a picture.</summary>
    private static byte[] Hops(string line, byte[] picture)
    {
        var path = line.Split(' ')[1];
        if (path == "/h0") return RawHttpServer.Answer(200, picture);
        if (path == "/elsewhere") return RawHttpServer.Answer(302, "", "Location: file:///etc/passwd\r\n");
        // For "/h3" the text after "/h" is 3, so the answer points to /h2; a path that has no
        // number there would throw.
        var n = int.Parse(path[2..], System.Globalization.CultureInfo.InvariantCulture);
        return RawHttpServer.Answer(302, "", "Location: /h" + (n - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\n");
    }

    [Fact]
    public void A_game_request_follows_no_redirect()
    {
        using var server = new RawHttpServer(line => Hops(line, "[]"u8.ToArray()));
        using var http = new HttpClientPort();
        var r = http.Get(server.Base + "/h1");
        Waits.Done(r);
        // The 302 itself is the outcome: failed, yet with a status, hence no network error. Had
        // the redirect been followed, /h0 would have answered 200 and left a second request line.
        Assert.Equal((true, false, 302), (r.Failed, r.IsNetworkError, r.Status));
        Assert.Single(server.RequestLines);
    }

    [Fact]
    public void A_picture_follows_at_most_three_redirects_and_only_to_http()
    {
        var bmp = PortTests.Bmp(2, 2);
        using var server = new RawHttpServer(line => Hops(line, bmp));
        using var images = new DownloadingImagePort();
        var three = images.Download(server.Base + "/h3");
        Waits.Done(three);
        Assert.True(three.Picture != null, three.Error);
        Assert.Equal(2f, three.Picture?.Width);
        // Three redirects and the picture: /h3, /h2, /h1, /h0.
        Assert.Equal(4, server.RequestLines.Count);

        var four = images.Download(server.Base + "/h4");
        var file = images.Download(server.Base + "/elsewhere");
        Waits.Done(four);
        Waits.Done(file);
        Assert.Null(four.Picture);
        Assert.Null(file.Picture);
        // The list still holds the first four. The second download asks for /h4, /h3, /h2 and /h1
        // but not /h0, and /elsewhere costs one request because its file address is not followed.
        Assert.Equal(4 + 4 + 1, server.RequestLines.Count);
    }
}

/*
 * Sends raw bytes from a loopback server to the client's own HTTP/1 reader and checks how each
 * answer is classed. GetRaw and GetInPieces each run one request through HttpClientPort and return
 * it finished; tests that need a small body bound or a name lookup of their own build PlainHttp
 * directly. A request ends in one of three ways: with a body, as an HTTP failure that keeps its
 * status, or as a network failure, where Failed and IsNetworkError are both set. Further tests
 * cover the reuse of connections, time-outs, and the parsing of answer heads without any
 * connection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

/// <summary>The client's own connections for game requests, against raw answers over loopback.</summary>
public sealed class PlainHttpTests
{
    /// <summary>
    /// Serves the same bytes to any request and returns the finished request. Latin-1 turns each
    /// char up to U+00FF into one byte, so a case can name exact bytes; a char above that would be
    /// replaced and must not be used.
    /// </summary>
    private static HttpRequest GetRaw(string raw, TimeSpan? timeout = null)
    {
        using var server = new RawHttpServer(_ => Encoding.Latin1.GetBytes(raw));
        using var http = new HttpClientPort(timeout);
        var r = http.Get(server.Base + "/action.php?action=updateStatus");
        // The wait must come before the return, because leaving the method disposes the port and
        // the server.
        Waits.Done(r);
        return r;
    }

    /// <summary>
    /// Holds the status line alone, so a case adds its own headers and the blank line that ends the
    /// head.
    /// </summary>
    private const string Ok = "HTTP/1.1 200 OK\r\n";
    /// <summary>
    /// Ends with the blank line after the headers, so the next bytes are the first chunk-size line.
    /// </summary>
    private const string Chunked = Ok + "Transfer-Encoding: chunked\r\n\r\n";

    /// <summary>
    /// The second argument is a piece of the error text and pins which check caught the answer. In
    /// the case with chunk size 1 and the data [], the size covers only the first bracket; the
    /// second stands where the line end must be, so the chunk is longer than its size.
    /// </summary>
    [Theory]
    [InlineData("", "closed the connection before it answered")]
    [InlineData("HTTP/2 200 OK\r\n\r\n", "HTTP/1 status line")]
    [InlineData("HTTP/1.1 2x0 OK\r\n\r\n", "HTTP/1 status line")]
    [InlineData("<html>hello</html>", "before the end of its answer")]
    [InlineData(Ok + "Content-Length: -5\r\n\r\n", "Content-Length")]
    [InlineData(Ok + "Content-Length: 2\r\nContent-Length: 3\r\n\r\n[]", "Content-Length")]
    [InlineData(Ok + "Content-Length: 10\r\n\r\n[]", "before the end of its answer")]
    [InlineData(Ok + "Transfer-Encoding: gzip\r\n\r\n", "coding")]
    [InlineData(Ok + " folded: line\r\n\r\n", "not a header")]
    [InlineData(Chunked + "zz\r\n[]\r\n0\r\n\r\n", "chunk size")]
    [InlineData(Chunked + "-2\r\n[]\r\n0\r\n\r\n", "chunk size")]
    [InlineData(Chunked + "1000000000000000\r\n", "chunk size")]
    [InlineData(Chunked + "1\r\n[]\r\n0\r\n\r\n", "longer than its size")]
    [InlineData(Chunked + "2\r\n[]", "before the end of its answer")]
    [InlineData(Chunked + "2\r\n[]\r\n0\r\n", "before the end of its answer")]
    [InlineData("HTTP/1.1 101 Switching Protocols\r\nUpgrade: x\r\n\r\n", "another protocol")]
    public void An_answer_that_is_not_http_the_client_reads_is_a_network_failure(string raw, string why)
    {
        var r = GetRaw(raw);
        // Both flags are set even where the status line said 200: an answer that breaks the
        // framing counts as a lost link, not as an answer.
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        Assert.Contains(why, r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Heads_and_framing_lines_past_their_bounds_are_not_read_on()
    {
        // The filler alone is as long as the whole head may be, so the status line and header name
        // take it past the bound.
        var longHead = GetRaw(Ok + "X-Filler: " + new string('a', AnswerHead.MaxBytes) + "\r\n\r\n[]");
        Assert.Equal((true, true), (longHead.Failed, longHead.IsNetworkError));
        Assert.Contains("64 KiB", longHead.Error, StringComparison.Ordinal);

        // The chunk size is a valid 2; what is too long is the extension after the semicolon, so
        // the bound is on the whole line.
        var longLine = GetRaw(Chunked + "2;" + new string('x', 10_000) + "\r\n[]\r\n0\r\n\r\n");
        Assert.Equal((true, true), (longLine.Failed, longLine.IsNetworkError));
        Assert.Contains("4 KiB", longLine.Error, StringComparison.Ordinal);
    }

    /// <summary>The pieces are written one by one; the connection then stays open and silent until the test ends.</summary>
    private static HttpRequest GetInPieces(params byte[][] pieces)
    {
        using var release = new ManualResetEventSlim();
        using var server = RawHttpServer.InPieces(_ => Hold(pieces, release));
        // The time-out is long so that it does not end a request before the bound under test does.
        using var http = new HttpClientPort(TimeSpan.FromSeconds(60));
        var r = http.Get(server.Base + "/action.php?action=updateStatus");
        Waits.Done(r);
        // Lets Hold go on as soon as the request is done; otherwise the server side could sit in
        // its wait for up to 30 seconds.
        release.Set();
        return r;
    }

    /// <summary>
    /// The iterator runs as the server asks for pieces, so the wait begins only after the last
    /// piece has been taken. The wait has a limit, so a failing test cannot hold the server for
    /// good.
    /// </summary>
    private static IEnumerable<byte[]> Hold(byte[][] pieces, ManualResetEventSlim release)
    {
        foreach (var p in pieces) yield return p;
        release.Wait(TimeSpan.FromSeconds(30));
    }

    private static byte[] Latin1(string s) => Encoding.Latin1.GetBytes(s);

    /// <summary>
    /// The numbers choose which bound is hit. A hundred short heads break the limit of 8, with or
    /// without a final answer. Three heads with 30,000 bytes of filler are few enough but exceed 64
    /// KiB together. One head with MaxBytes - 60 of filler has 37 bytes more round it, so it fits
    /// with 23 to spare, and the final head then goes past the bound.
    /// </summary>
    [Theory]
    [InlineData(100, 0, false, "more than 8 interim answers")]
    [InlineData(100, 0, true, "more than 8 interim answers")]
    [InlineData(3, 30_000, true, "64 KiB")]
    [InlineData(1, AnswerHead.MaxBytes - 60, true, "64 KiB")]
    public void Interim_answers_share_the_head_bound_and_a_stream_of_them_fails_at_once(int heads, int filler, bool final, string why)
    {
        var interim = "HTTP/1.1 100 Continue\r\n" + (filler > 0 ? "X-Filler: " + new string('a', filler) + "\r\n" : "") + "\r\n";
        // The final head would fit alone; only the interim ones before it make the whole too long.
        // Without it the server falls silent, and the request must not wait for its time-out.
        var r = GetInPieces(Latin1(string.Concat(Enumerable.Repeat(interim, heads)) +
                                   (final ? Ok + "X-Tail: " + new string('b', 100) + "\r\nContent-Length: 2\r\n\r\n[]" : "")));
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        Assert.Contains(why, r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_few_interim_answers_before_the_real_one_are_passed_over()
    {
        // Four pairs make eight interim answers, exactly as many as are allowed, and the header in
        // the 103 ones is passed over with them.
        var r = GetRaw(string.Concat(Enumerable.Repeat("HTTP/1.1 100 Continue\r\n\r\nHTTP/1.1 103 Early Hints\r\nLink: </a>\r\n\r\n", 4)) + Ok + "Content-Length: 2\r\n\r\n[]");
        Assert.Equal((false, "[]"), (r.Failed, r.Body));
    }

    /// <summary>Every control byte but the line feed, which ends the line it is in, and the delete byte.</summary>
    public static TheoryData<byte> ControlBytes() => [.. Enumerable.Range(0, 32).Where(b => b != '\n').Append(0x7f).Select(b => (byte)b)];

    [Theory]
    [MemberData(nameof(ControlBytes))]
    public void A_control_byte_in_the_reason_phrase_or_a_header_name_makes_the_answer_malformed(byte control)
    {
        // The same byte is tried in two places, because the rules differ: a reason phrase may hold
        // a tab, a header name no control byte at all.
        var c = ((char)control).ToString();
        var reason = GetRaw("HTTP/1.1 503 A" + c + "B\r\nContent-Length: 0\r\n\r\n");
        var name = GetRaw(Ok + "X-A" + c + "B: 1\r\nContent-Length: 2\r\n\r\n[]");
        // Checked before the tab is set apart, since a tab in a header name is malformed as well.
        Assert.Equal((true, true), (name.Failed, name.IsNetworkError));
        Assert.Contains("not a header", name.Error, StringComparison.Ordinal);
        if (control == '\t')
        {
            // A tab is allowed in a reason phrase; it is shown written out.
            Assert.Equal((true, false, 503, "HTTP 503 A\\u0009B"), (reason.Failed, reason.IsNetworkError, reason.Status, reason.Error));
            return;
        }
        Assert.Equal((true, true), (reason.Failed, reason.IsNetworkError));
        Assert.Contains("control character in its status line", reason.Error, StringComparison.Ordinal);
        // The error must tell of the control character without carrying it, as error texts go on
        // to the screen and the log.
        Assert.DoesNotContain(c, reason.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The flag says whether the head is malformed. Bytes above 0x7F are allowed in a reason phrase
    /// but not in a header name, so 0x9B passes and is written out in the error, while é in a name
    /// is refused. The last row has the punctuation that HTTP allows in names.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 503 A\u001b[2J\u001b]0;pwned\u0007\rB\r\n", true, "")]
    [InlineData("HTTP/1.1 503 A\u009b2JB\r\n", false, "HTTP 503 A\\u009b2JB")]
    [InlineData("HTTP/1.1 200 OK\r\nX(A): 1\r\n", true, "")]
    [InlineData("HTTP/1.1 200 OK\r\nX A: 1\r\n", true, "")]
    [InlineData("HTTP/1.1 200 OK\r\nX\u00e9: 1\r\n", true, "")]
    [InlineData("HTTP/1.1 200 OK\r\nX-A_b.c~!#$%&'*+^`|: 1\r\n", false, "")]
    public void Reason_phrases_and_header_names_are_read_as_http_defines_them(string head, bool malformed, string error)
    {
        var r = GetRaw(head + "Content-Length: 2\r\n\r\n[]");
        Assert.Equal(malformed, r.IsNetworkError);
        // For a malformed head only the absence of control characters is checked, not the wording.
        // A well-formed 200 answer expects an empty error.
        if (!malformed) Assert.Equal(error, r.Failed ? r.Error : "");
        Assert.False(r.Error.Any(char.IsControl), r.Error);
    }

    /// <summary>
    /// A chunk-size line of every length round the bound, split at every place that matters: the bound
    /// holds on what the line holds, not on how it arrived.
    /// </summary>
    public static TheoryData<int, int, bool> SplitLines()
    {
        // The length leaves out the line end: 4096 is the longest line taken and 4097 the first
        // refused. A split at length falls before the carriage return, and one at length + 1
        // between it and the line feed. Places past the end of the line are filtered out and
        // doubles removed: for 4096, the fixed 4096 and 4097 are also length and length + 1.
        var data = new TheoryData<int, int, bool>();
        foreach (var (length, taken) in new[] { (4096, true), (4097, false), (5000, false) })
            foreach (var split in new[] { -1, 0, 1, 2048, 4095, 4096, 4097, length, length + 1 }.Where(at => at <= length + 1).Distinct())
                data.Add(length, split, taken);
        return data;
    }

    [Theory]
    [MemberData(nameof(SplitLines))]
    public void A_framing_line_is_bounded_exactly_however_its_bytes_arrive(int length, int split, bool taken)
    {
        var head = Latin1(Chunked);
        // The size and semicolon take two bytes, so length - 2 fillers make the line exactly as
        // long as asked, line end not counted.
        var line = Latin1("2;" + new string('x', length - 2) + "\r\n");
        var rest = Latin1("[]\r\n0\r\n\r\n");
        // -1: all in one write; otherwise the head and the line's first bytes, then the rest.
        var r = split < 0
            ? GetInPieces([.. head, .. line, .. rest])
            : GetInPieces([.. head, .. line[..split]], [.. line[split..], .. rest]);
        // The taken line must also yield the right body, which shows that no byte was lost or
        // doubled where the pieces meet.
        if (taken)
        {
            Assert.False(r.Failed, r.Error);
            Assert.Equal("[]", r.Body);
            return;
        }
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        Assert.Contains("4 KiB", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// 8388609 is 8 MiB plus one byte, and the chunk size 800001 is the same number in hexadecimal.
    /// The first length is too big for a 64-bit integer and must still be read as too large, not as
    /// malformed.
    /// </summary>
    [Theory]
    [InlineData(Ok + "Content-Length: 99999999999999999999999999\r\n\r\n")]
    [InlineData(Ok + "Content-Length: 8388609\r\n\r\n")]
    [InlineData(Chunked + "800001\r\n")]
    public void An_answer_declared_larger_than_the_bound_keeps_its_status_and_is_not_read(string raw)
    {
        var r = GetRaw(raw);
        // No body follows the head, so reading on would end in a network failure. Keeping status
        // 200 shows that the declared size alone decided.
        Assert.Equal((true, false, 200), (r.Failed, r.IsNetworkError, r.Status));
        Assert.Contains("8 MiB", r.Error, StringComparison.Ordinal);
        Assert.True(Fourhand.Client.Session.Transport.IsFinal(r));
    }

    [Theory]
    [InlineData("length", 1000, true)]
    [InlineData("length", 1001, false)]
    [InlineData("chunked", 1000, true)]
    [InlineData("chunked", 1001, false)]
    [InlineData("close", 1000, true)]
    [InlineData("close", 1001, false)]
    [InlineData("close", 200_000, false)]
    public void A_body_of_any_framing_is_taken_up_to_the_bound_and_refused_past_it(string framing, int bytes, bool taken)
    {
        // Two brackets and two quotes make four bytes, so the body is exactly as long as the case
        // says.
        var body = Encoding.ASCII.GetBytes("[\"" + new string('x', bytes - 4) + "\"]");
        // Chunks of 7 bytes keep each one far below the bound, so only their sum can exceed it:
        // 1000 bytes make 142 full chunks and one of 6.
        var chunks = body.Chunk(7).SelectMany(c => (byte[])[.. Latin1(c.Length.ToString("x", System.Globalization.CultureInfo.InvariantCulture) + "\r\n"), .. c, .. "\r\n"u8]);
        // The close framing declares no size at all, so the bound can only be noticed while the
        // body is being read.
        byte[] raw = framing switch
        {
            "length" => [.. Latin1(Ok + "Content-Length: " + bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\n\r\n"), .. body],
            "chunked" => [.. Latin1(Chunked), .. chunks, .. "0\r\n\r\n"u8],
            _ => [.. Latin1(Ok + "\r\n"), .. body],
        };
        using var server = new RawHttpServer(_ => raw);
        // The first argument is the bound on the body, set to 1000 bytes so that the cases can lie
        // right on it and one byte past it.
        using var http = new PlainHttp(1000, TimeSpan.FromSeconds(30), () => { });
        var r = new HttpRequest(server.Base + "/action.php?action=updateStatus");
        http.Get(new Uri(r.Url), r, null);
        Waits.Done(r);
        if (taken)
        {
            Assert.False(r.Failed, r.Error);
            Assert.Equal(body, r.BodyUtf8!.Value.ToArray());
            return;
        }
        // A body that is too large is an HTTP failure with its status in every framing, also where
        // the excess shows only after part of it was read.
        Assert.Equal((true, false, 200), (r.Failed, r.IsNetworkError, r.Status));
        Assert.Contains("larger than", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first row joins two chunks into one body and drops the chunk extension and the trailer.
    /// The other rows cover a body that runs until the close, an interim answer, lines ended by a
    /// bare line feed, and a status line of HTTP/1.0 without a reason.
    /// </summary>
    [Theory]
    [InlineData(Chunked + "2\r\n[\"\r\n1;name=value\r\n]\r\n0\r\nX-Trailer: 1\r\n\r\n", "[\"]")]
    [InlineData(Ok + "Content-Type: application/json\r\n\r\n[\"until the close\"]", "[\"until the close\"]")]
    [InlineData("HTTP/1.1 100 Continue\r\n\r\n" + Ok + "Content-Length: 2\r\n\r\n[]", "[]")]
    [InlineData("HTTP/1.1 200 OK\nContent-Length: 4\n\n[12]", "[12]")]
    [InlineData("HTTP/1.0 200\r\nContent-Length: 2\r\n\r\n[]", "[]")]
    public void Answers_in_every_framing_of_http_1_are_read_whole(string raw, string body)
    {
        var r = GetRaw(raw);
        Assert.False(r.Failed, r.Error);
        Assert.Equal((200, body), (r.Status, r.Body));
    }

    [Fact]
    public void Error_statuses_are_http_failures_and_a_refused_connection_a_network_one()
    {
        // The server's own reason is kept even where it is not the usual one; only a missing
        // reason is filled in.
        var missing = GetRaw("HTTP/1.1 404 Not Here\r\nContent-Length: 0\r\n\r\n");
        Assert.Equal((true, false, 404, "HTTP 404 Not Here"), (missing.Failed, missing.IsNetworkError, missing.Status, missing.Error));
        var unnamed = GetRaw("HTTP/1.1 503\r\nContent-Length: 0\r\n\r\n");
        Assert.Equal("HTTP 503 Service Unavailable", unnamed.Error);

        // Port 0 lets the system pick a free port. Once the listener is stopped nothing answers
        // there, so a connection to it is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        listener.Stop();
        using var http = new HttpClientPort();
        var refused = http.Get("http://127.0.0.1:" + port + "/action.php?a=1");
        Waits.Done(refused);
        Assert.Equal((true, true), (refused.Failed, refused.IsNetworkError));
        Assert.EndsWith(" (127.0.0.1:" + port + ")", refused.Error, StringComparison.Ordinal);
        // The port may occur only once, so the address is not told twice when the system's message
        // is joined with the client's own ending.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(refused.Error, port));
    }

    [Fact]
    public void A_kept_connection_serves_the_next_request_and_one_the_server_let_go_is_opened_again()
    {
        // Exchanged atomically in the server's callback, so that only one request for /c is
        // dropped even if callbacks run on different threads.
        var dropped = 0;
        using var server = new RawHttpServer(line =>
            // The first /c finds its connection closed by the server without a word.
            line.Contains("/c", StringComparison.Ordinal) && Interlocked.Exchange(ref dropped, 1) == 0 ? [] : RawHttpServer.Answer(200, "[]", close: false),
            keepAlive: true);
        using var http = new HttpClientPort();
        foreach (var path in new[] { "/a", "/b" })
        {
            var r = http.Get(server.Base + path);
            Waits.Done(r);
            Assert.False(r.Failed, r.Error);
        }
        // Both requests went over a single connection, so the first one was kept and used again.
        Assert.Equal(1, server.Connections);

        var again = http.Get(server.Base + "/c");
        Waits.Done(again);
        Assert.False(again.Failed, again.Error);
        Assert.Equal(2, server.Connections);
        // /c stands twice: once on the kept connection that closed without an answer, and once on
        // the new one. The caller sees only the success.
        Assert.Equal(["GET /a HTTP/1.1", "GET /b HTTP/1.1", "GET /c HTTP/1.1", "GET /c HTTP/1.1"], server.RequestLines);

        // Here the connection is closed between requests and not during one; the next request must
        // open a third and not fail.
        server.CloseConnections();
        var after = http.Get(server.Base + "/d");
        Waits.Done(after);
        Assert.False(after.Failed, after.Error);
        Assert.Equal(3, server.Connections);
    }

    [Fact]
    public void Bytes_nobody_asked_for_after_an_answer_are_never_read_as_the_next_one()
    {
        var first = true;
        using var server = new RawHttpServer(_ =>
        {
            if (!first) return RawHttpServer.Answer(200, "[]", close: false);
            first = false;
            // The second answer is sent along with the first, before /b is asked for. Read from a
            // kept connection, it would be taken for the answer to /b.
            return [.. RawHttpServer.Answer(200, "[]", close: false), .. RawHttpServer.Answer(200, "[\"smuggled\"]", close: false)];
        }, keepAlive: true);
        using var http = new HttpClientPort();
        foreach (var path in new[] { "/a", "/b" })
        {
            var r = http.Get(server.Base + path);
            Waits.Done(r);
            Assert.Equal((false, "[]"), (r.Failed, r.Body));
        }
        // Two connections show that the one with leftover bytes was not used for /b.
        Assert.Equal(2, server.Connections);
    }

    [Fact]
    public void A_silent_server_is_a_network_failure_after_the_time_out()
    {
        using var release = new ManualResetEventSlim();
        using var server = new RawHttpServer(_ =>
        {
            // The server holds its answer far longer than the client's 200 ms, but with a limit so
            // that its thread ends in any case.
            release.Wait(TimeSpan.FromSeconds(10));
            return [];
        });
        using var http = new HttpClientPort(TimeSpan.FromMilliseconds(200));
        var r = http.Get(server.Base + "/slow");
        Waits.Done(r);
        release.Set();
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        Assert.Contains("no answer within 0.2 s", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_lookup_that_never_ends_is_a_network_failure_after_the_time_out()
    {
        // This task is never completed, so only the request's own time-out can end the lookup. The
        // time-out must therefore cover the lookup as well as the connection and the answer.
        var never = new TaskCompletionSource<IPAddress[]>();
        using var http = new PlainHttp(1 << 20, TimeSpan.FromMilliseconds(200), () => { }, _ => never.Task);
        var r = new HttpRequest("http://game.invalid:8080/action.php?action=updateStatus");
        http.Get(new Uri(r.Url), r, null);
        Waits.Done(r);
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        Assert.Contains("no answer within 0.2 s", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_name_that_does_not_resolve_says_so_at_once()
    {
        // The lookup fails at once while the time-out is 15 seconds, so a text about no answer
        // would mean that the failure had been waited out or misnamed.
        using var http = new PlainHttp(1 << 20, TimeSpan.FromSeconds(15), () => { },
            _ => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.HostNotFound)));
        var r = new HttpRequest("http://game.invalid:8080/action.php?action=updateStatus");
        http.Get(new Uri(r.Url), r, null);
        Waits.Done(r);
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        // The error names the host and port that were asked for, since there is no resolved
        // address to show.
        Assert.Contains("game.invalid:8080", r.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("no answer within", r.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last argument says whether the connection may be used again. HTTP/1.1 keeps it unless
    /// Connection lists close, in any letter case; the HTTP/1.0 answer is not kept. With both a
    /// length and chunked, chunked decides the framing but the connection is given up. A 204 has no
    /// body and can be kept, while a body without a declared end uses the connection up.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\n", "Length", true)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: keep-alive, Close\r\n\r\n", "Length", false)]
    [InlineData("HTTP/1.0 200 OK\r\nContent-Length: 2\r\n\r\n", "Length", false)]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 2\r\nTransfer-Encoding: chunked\r\n\r\n", "Chunked", false)]
    [InlineData("HTTP/1.1 204 No Content\r\n\r\n", "None", true)]
    [InlineData("HTTP/1.1 200 OK\r\n\r\n", "UntilClose", false)]
    public void A_connection_is_kept_only_when_the_answer_ends_where_it_says(string head, string framing, bool keep)
    {
        Assert.True(AnswerHead.TryParse(Encoding.ASCII.GetBytes(head), out var parsed, out var error), error);
        Assert.Equal((framing, keep), (parsed.Framing.ToString(), parsed.KeepAlive));
    }

    [Fact]
    public void A_status_line_without_a_reason_gets_the_usual_one_for_its_status()
    {
        // The arguments are a start and a count, so this runs over the statuses 200 to 599.
        foreach (var status in Enumerable.Range(200, 400))
        {
            var head = Encoding.ASCII.GetBytes("HTTP/1.1 " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\r\nContent-Length: 0\r\n\r\n");
            Assert.True(AnswerHead.TryParse(head, out var parsed, out var error), error);
            // The expected reason comes from the platform and not from a list here. For a status
            // the platform does not name it is null, so the client must have no text for it
            // either.
            var usual = new HttpResponseMessage((HttpStatusCode)status).ReasonPhrase;
            var text = parsed.ReasonText(head);
            // Every status the table names reads as the platform reads it; the common errors are named.
            if (text.Length > 0 || status is 404 or 429 or 500 or 502 or 503 or 504) Assert.Equal(usual, text);
        }
    }
}

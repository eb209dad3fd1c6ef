/*
 * Checks the adapters that connect the client to the outside: the settings file, the device
 * identifier, the log file, the HTTP port and the picture port. File tests work on real files in a
 * temporary folder that belongs to the test case. Network tests put a scripted handler under the
 * port, so no socket is opened, and wait with Waits.Done before reading a request's result. The
 * ports are expected to report trouble through the returned request, a log line or a callback
 * instead of throwing at the caller.
 */
using System.Net;
using System.Text;
using Fourhand.Client.Adapters;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public sealed class PortTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included. Each case
    /// thus starts with an empty folder, and Dispose removes it afterwards.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("fourhand-ports-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A 24-bit bottom-up BMP of one colour: the smallest picture file to write by hand.</summary>
    internal static byte[] Bmp(int w, int h)
    {
        // BMP rows are padded to a multiple of four bytes: 50 pixels take 150 bytes, and (150 + 3)
        // & ~3 gives 152.
        var row = (w * 3 + 3) & ~3;
        // The 54 bytes are a 14-byte file header and a 40-byte info header; the pixels follow at
        // once. A 50 x 50 picture takes 54 + 152 * 50 = 7654 bytes.
        var data = new byte[54 + row * h];
        void I32(int at, int v) => BitConverter.TryWriteBytes(data.AsSpan(at), v);
        data[0] = (byte)'B';
        data[1] = (byte)'M';
        I32(2, data.Length);
        // Offset of the first pixel, then from byte 14 the info header: its own size, width and
        // height. A positive height means the rows run from the bottom up.
        I32(10, 54);
        I32(14, 40);
        I32(18, w);
        I32(22, h);
        // One plane and 24 bits per pixel. Both fields are 16 bits wide, and their high bytes stay
        // zero.
        data[26] = 1;
        data[28] = 24;
        I32(34, row * h);
        for (var i = 54; i < data.Length; i++) data[i] = 0x80;
        return data;
    }

    /// <summary>
    /// Takes the place of the network: the delegate picks the answer, and an exception it throws
    /// plays the part of a failed connection.
    /// </summary>
    private sealed class Handler(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken token) =>
            Task.FromResult(answer(request));
    }

    private static HttpResponseMessage Ok(byte[] body) => new(HttpStatusCode.OK) { Content = new ByteArrayContent(body) };

    [Fact]
    public void Settings_survive_a_restart_and_leave_no_temporary_file()
    {
        var log = new ListLog();
        var a = new FileSettings(folder, log);
        a.Set("playerName", "Оля \"О\"");
        a.Set("baseURL", "http://h");
        // A second object over the same folder stands for the restart, so the values it returns
        // must have come from the file.
        var b = new FileSettings(folder, log);
        Assert.Equal("Оля \"О\"", b.Get("playerName"));
        Assert.Null(b.Get("uid"));
        // Compares the full list of files, so anything left over from writing would fail here.
        Assert.Equal([FileSettings.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
        Assert.Contains("Оля", File.ReadAllText(b.Path), StringComparison.Ordinal);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData(" \r\n{ \"a\" :\"x\" ,\t\"b\":\"\" }\n")]
    [InlineData("{\"a\":\"1\",\"a\":\"2\"}")]
    [InlineData("{\"a\":\"\\\" \\\\ \\/ \\b\\f\\n\\r\\t \\u0041\\u00e9\\u041e \\ud83c\\udca1 Оля 🂡\"}")]
    [InlineData("{\"a\":\"\\ud83c\"}")]
    [InlineData("{\"a\":\"x\",}")]
    [InlineData("{\"a\":null}")]
    [InlineData("{\"a\":\"x\"} {}")]
    [InlineData("{\"a\":\"\\x\"}")]
    [InlineData("{\"a\":\"tab\there\"}")]
    [InlineData("null")]
    public void A_settings_file_reads_as_the_json_library_reads_it(string content)
    {
        File.WriteAllText(Path.Combine(folder, FileSettings.FileName), content);
        // The library's reading is the standard. Null here means the file must be rejected, while
        // an empty dictionary means it is accepted with no settings, as for a bare null document.
        Dictionary<string, string>? expected = null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(content);
            if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Null) expected = [];
            else if (doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object &&
                doc.RootElement.EnumerateObject().All(p => p.Value.ValueKind == System.Text.Json.JsonValueKind.String))
            {
                var read = new Dictionary<string, string>();
                // The indexer lets a repeated name overwrite the earlier one, so {"a":"1","a":"2"}
                // is expected to give 2.
                foreach (var p in doc.RootElement.EnumerateObject()) read[p.Name] = p.Value.GetString()!;
                expected = read;
            }
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException)
        {
        }
        var log = new ListLog();
        var s = new FileSettings(folder, log);
        if (expected == null)
        {
            // A rejected file shows up as one renamed with .bad- after its name.
            Assert.Single(Directory.GetFiles(folder, FileSettings.FileName + ".bad-*"));
            return;
        }
        foreach (var (key, value) in expected) Assert.Equal(value, s.Get(key));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Settings_are_written_as_json_that_keeps_every_text()
    {
        var values = new Dictionary<string, string>
        {
            ["playerName"] = "Оля \"О\" \\ /",
            ["lines"] = "a\nb\r\tc\u0001\u001f\u007f",
            ["cards"] = "🂡 ♠ € \u2028",
        };
        var a = new FileSettings(folder, new ListLog());
        foreach (var (key, value) in values) a.Set(key, value);
        // Half of a surrogate pair has no valid encoding, so it is the one text not kept: it comes
        // back as the replacement character U+FFFD.
        a.Set("half", "x\ud83c");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(a.Path));
        foreach (var (key, value) in values) Assert.Equal(value, doc.RootElement.GetProperty(key).GetString());
        Assert.Equal("x\uFFFD", doc.RootElement.GetProperty("half").GetString());
        Assert.Contains("Оля", File.ReadAllText(a.Path), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are broken JSON, a root that is not an object and a value that is not a string. All
    /// three reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"playerName\":")]
    [InlineData("[1,2]")]
    [InlineData("{\"playerName\":5}")]
    public void An_unreadable_settings_file_is_moved_aside_and_the_client_starts_with_none(string content)
    {
        File.WriteAllText(Path.Combine(folder, FileSettings.FileName), content);
        var log = new ListLog();
        var s = new FileSettings(folder, log);
        Assert.Null(s.Get("playerName"));
        var aside = Assert.Single(Directory.GetFiles(folder, FileSettings.FileName + ".bad-*"));
        // The old content is kept word for word, and the single log line names where it went.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(aside, Assert.Single(log.Lines), StringComparison.Ordinal);
        // After the move the settings must still be writable, and a new object must read the new
        // file.
        s.Set("playerName", "x");
        Assert.Equal("x", new FileSettings(folder, log).Get("playerName"));
    }

    [Fact]
    public void The_device_identifier_is_made_once_and_kept()
    {
        var settings = new MemorySettings();
        var id = new SettingsDeviceId(settings).DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, settings.Values["deviceId"]);
        // A new object over the same store must find the kept identifier, while an empty store
        // below gets a different one.
        Assert.Equal(id, new SettingsDeviceId(settings).DeviceId);
        Assert.NotEqual(id, new SettingsDeviceId(new MemorySettings()).DeviceId);
    }

    [Fact]
    public void The_log_file_takes_whole_lines_from_many_threads()
    {
        // The log is disposed before the file is read, so all 8 * 200 = 1600 lines must be in it
        // by then. Lines mixed together by two threads would break the count or the pattern.
        using (var log = new FileLog(folder))
            Parallel.For(0, 8, t =>
            {
                for (var i = 0; i < 200; i++) log.Write("line " + t + " " + i);
            });
        var lines = File.ReadAllLines(Path.Combine(folder, FileLog.FileName));
        Assert.Equal(1600, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} line \d \d+$", l));
    }

    [Fact]
    public void The_log_file_and_the_terminal_get_one_line_each_with_every_control_character_written_out()
    {
        // The 65 control characters below 0xa0: 0x00 to 0x1f, 0x7f and 0x80 to 0x9f. Line breaks
        // are among them, so unescaped text could split one entry into several lines.
        var all = new string([.. Enumerable.Range(0, 0xa0).Where(c => char.IsControl((char)c)).Select(c => (char)c)]);
        var terminal = new StringWriter { NewLine = "\n" };
        using (var log = new FileLog(folder, echo: terminal))
        {
            log.Write("HTTP 503 A" + all + "B");
            // Uses the span overload, which must produce the same kind of line as the string one.
            log.Write("next".AsSpan());
        }
        var expected = "HTTP 503 A" + string.Concat(all.Select(c => NetworkTextTests.Escaped(c))) + "B";
        // The terminal gets the bare text. The file puts a time stamp before it, which is why only
        // line ends are compared below.
        Assert.Equal(expected + "\nnext\n", terminal.ToString());
        var lines = File.ReadAllText(Path.Combine(folder, FileLog.FileName)).Split('\n');
        // Two entries and the empty piece after the last line break.
        Assert.Equal(3, lines.Length);
        Assert.EndsWith(" " + expected, lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" next", lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("full disk", "written")]
    [InlineData("no folder", "opened")]
    public void A_log_that_cannot_be_written_is_said_once_and_the_game_goes_on(string kind, string what)
    {
        var at = folder;
        // On Linux /dev/full opens normally but fails writes with a full-disk error, so this case
        // reaches the write path. The other case names an ordinary file as the folder, so opening
        // already fails.
        if (kind == "full disk") File.CreateSymbolicLink(Path.Combine(folder, FileLog.FileName), "/dev/full");
        else File.WriteAllText(at = Path.Combine(folder, "a file"), "");
        var said = new List<string>();
        // Three writes and the disposal all come before the check, and together they may complain
        // only once.
        using (var log = new FileLog(at, complain: said.Add))
            for (var i = 0; i < 3; i++) log.Write("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.StartsWith("fourhand: the log file " + Path.Combine(at, FileLog.FileName) + " cannot be " + what + " (", Assert.Single(said), StringComparison.Ordinal);
    }

    [Fact]
    public void Http_answers_errors_and_network_failures_are_told_apart()
    {
        // The huge body is one byte over the limit, and an unknown path throws as a refused
        // connection would.
        using var http = new HttpClientPort(handler: new Handler(req => req.RequestUri!.AbsolutePath switch
        {
            "/ok" => Ok(Encoding.UTF8.GetBytes("[\"Киров\"]")),
            "/missing" => new HttpResponseMessage(HttpStatusCode.NotFound) { ReasonPhrase = "Not Found" },
            "/huge" => Ok(new byte[HttpClientPort.MaxBodyBytes + 1]),
            _ => throw new HttpRequestException("Connection refused (h:1)"),
        }));
        var ok = http.Get("http://h/ok?session=s1");
        var missing = http.Get("http://h/missing");
        var huge = http.Get("http://h/huge");
        var refused = http.Get("http://h/down");
        // Get must accept even a malformed address and hand back a request that fails, not throw.
        var bad = http.Get("not an address");
        foreach (var r in new[] { ok, missing, huge, refused, bad }) Waits.Done(r);

        Assert.Equal((false, 200, "[\"Киров\"]"), (ok.Failed, ok.Status, ok.Body));
        Assert.Equal((true, false, 404, "HTTP 404 Not Found"), (missing.Failed, missing.IsNetworkError, missing.Status, missing.Error));
        // Too large an answer is not a network error: the server did reply, so the status stays
        // 200 beside the failure.
        Assert.Equal((true, false, 200), (huge.Failed, huge.IsNetworkError, huge.Status));
        Assert.Contains("8 MiB", huge.Error, StringComparison.Ordinal);
        Assert.Equal((true, true, "Connection refused (h:1)"), (refused.Failed, refused.IsNetworkError, refused.Error));
        Assert.True(bad.Failed);
    }

    [Fact]
    public void Requests_wait_for_a_server_still_starting_and_fail_with_its_reason_when_it_does_not()
    {
        var sent = 0;
        var starting = new TaskCompletionSource();
        using var http = new HttpClientPort(handler: new Handler(_ =>
        {
            Interlocked.Increment(ref sent);
            return Ok("[]"u8.ToArray());
        })) { Ready = () => starting.Task };
        var early = http.Get("http://h/a");
        // While Ready's task is unfinished the request stays open and the handler has not been
        // called.
        Assert.Equal((false, 0), (early.IsDone, Volatile.Read(ref sent)));
        starting.SetResult();
        Waits.Done(early);
        Assert.Equal((false, 200, 1), (early.Failed, early.Status, Volatile.Read(ref sent)));

        // Ready is replaced on the same port, so the second request meets a failed start. It takes
        // over the exception's message, and the count stays at 1 because nothing was sent.
        http.Ready = () => Task.FromException(new InvalidOperationException("the offline game server did not start: address in use"));
        var late = http.Get("http://h/b");
        Waits.Done(late);
        Assert.Equal((true, true, "the offline game server did not start: address in use", 1),
            (late.Failed, late.IsNetworkError, late.Error, Volatile.Read(ref sent)));
    }

    /// <summary>A body that sends nothing more until the request is given up.</summary>
    private sealed class EndlessStream : Stream
    {
        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken token = default)
        {
            // Only cancelling the token ends this wait, and it does so by throwing, so the return
            // below is not reached.
            await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
            return 0;
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override bool CanRead => true;
        /// <summary>
        /// A stream that cannot seek leaves StreamContent without a length to announce, so the port
        /// can only learn the size by reading.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void An_answer_that_never_ends_is_a_network_failure_after_the_time_out()
    {
        // The headers arrive at once and only the body hangs, so the 100 ms limit has to cover
        // reading the body too.
        using var http = new HttpClientPort(TimeSpan.FromMilliseconds(100),
            new Handler(_ => new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(new EndlessStream()) }));
        var r = http.Get("http://h/slow");
        Waits.Done(r);
        Assert.Equal((true, true), (r.Failed, r.IsNetworkError));
        Assert.Contains("no answer within 0.1 s", r.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Pictures_are_decoded_within_bounds()
    {
        var picture = DownloadingImagePort.Decode("p", Bmp(50, 50), out _)!;
        Assert.Equal((50f, 50f), (picture.Width, picture.Height));
        // Four bytes per pixel, 10000 in all. The fourth is alpha, which a 24-bit BMP does not
        // carry, so the decoder must fill in full opacity.
        Assert.Equal(50 * 50 * 4, picture.Pixels!.Length);
        Assert.Equal(0xff, picture.Pixels[3]);

        // The limit of 1024 is inclusive and holds for width and height separately: 1025 x 1 is
        // refused although it has few pixels.
        Assert.NotNull(DownloadingImagePort.Decode("p", Bmp(1024, 1), out _));
        Assert.Null(DownloadingImagePort.Decode("p", Bmp(1025, 1), out var wide));
        Assert.Contains("1025 x 1", wide, StringComparison.Ordinal);
        Assert.Null(DownloadingImagePort.Decode("p", Bmp(1, 1025), out _));
        Assert.Null(DownloadingImagePort.Decode("p", Encoding.ASCII.GetBytes("<html>"), out var notImage));
        Assert.StartsWith("not a picture", notImage, StringComparison.Ordinal);
    }

    [Fact]
    public void Downloads_fetch_the_address_unchanged_and_refuse_large_bodies()
    {
        var asked = new List<string>();
        using var images = new DownloadingImagePort(handler: new Handler(req =>
        {
            // Three downloads are started without waiting in between, so the handler may run on
            // several threads and the list needs the lock.
            lock (asked) asked.Add(req.RequestUri!.AbsoluteUri);
            return req.RequestUri!.AbsolutePath == "/big.bmp" ? Ok(new byte[DownloadingImagePort.MaxBodyBytes + 1]) : Ok(Bmp(50, 50));
        }));
        var good = images.Download("http://pic/u/7.bmp?size=50&v=2");
        var big = images.Download("http://pic/big.bmp");
        // An empty address must end as a finished request with an error text, so that waiting on
        // it returns.
        var empty = images.Download("");
        foreach (var r in new[] { good, big, empty }) Waits.Done(r);
        Assert.Equal(50f, good.Picture!.Width);
        Assert.Null(big.Picture);
        Assert.Contains("2 MiB", big.Error, StringComparison.Ordinal);
        Assert.Null(empty.Picture);
        Assert.NotEmpty(empty.Error);
        // The query string must reach the server as given, with nothing added or dropped.
        Assert.Contains("http://pic/u/7.bmp?size=50&v=2", asked);
    }
}

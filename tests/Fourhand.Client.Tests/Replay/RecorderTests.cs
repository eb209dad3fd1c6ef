/*
 * Runs a Recorder between the client's ports and scripted fakes, and checks what it writes, what
 * it hands on and what it keeps for the inspector. Tests ask through the wrapped ports, answer
 * through the fakes behind them, and then call FrameStarting, which is when waiting answers and
 * pictures are handed over and recorded. FrameEnded closes the frame's lines. The written bytes
 * are then parsed back as a Recording or searched as text. Time comes from a manual clock, so the
 * recorded times are exact.
 */
using System.Text;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Replay;

/// <summary>What the recorder writes, read back as a replay reads it, and what it keeps of the traffic for the inspector.</summary>
public sealed class RecorderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so these fakes and the
    /// recorder start fresh every time.
    /// </summary>
    private readonly ManualClock clock = new();
    private readonly ScriptedHttp http = new();
    private readonly MemoryRecordingSink sink = new();
    private readonly PicturesAtOnce images = new();
    private readonly Recorder recorder;
    private readonly Ports ports;

    public RecorderTests()
    {
        recorder = new Recorder(sink);
        var settings = new MemorySettings();
        settings.Values["playerName"] = "Оля";
        settings.Values["baseURL"] = "http://h.local";
        settings.Values["uid"] = "77";
        // Tests must ask through the ports returned here; a call made directly on a fake would
        // bypass the recorder. The settings given here, the device and the window size come back
        // when the recording is parsed.
        ports = recorder.Wrap(new Ports
        {
            Http = http, Images = images, Settings = settings, Device = new FixedDevice("dev-1"),
            Log = new ListLog(), Random = new FixedRandom(), App = new FakeApp(), Clock = clock,
        }, 1600, 900);
    }

    public void Dispose() => sink.Dispose();

    private Recording ReadBack()
    {
        // Passing true writes a frame line even when nothing happened. Parsing drops whatever
        // follows the last frame line, so without this call trailing lines could be missing from
        // the result.
        recorder.FrameEnded(true);
        return Recording.Parse(sink.ToArray());
    }

    [Fact]
    public void Each_answer_is_written_once_in_the_frame_it_is_handed_over_and_a_failure_as_that_failure()
    {
        // The order of asking fixes both the recorded numbers 1 to 3 and the places 0 to 2 in
        // http.Sent, which the answers below rely on.
        foreach (var what in new[] { "ok", "refused", "bad" })
            ports.Http.Get("http://h.local/action.php?action=updateStatus&session=s3cr3t&r=" + what);
        clock.Now = 0.5;
        http.Sent[0].Succeed(200, """[{"event1":"turnP","data":{}}]""");
        http.Sent[1].FailNetwork("connection refused");
        http.Sent[2].FailHttp(502, "Bad Gateway", "<html>502</html>");
        // The first frame hands all three answers over; the other two are there to expose an
        // answer written a second time.
        for (var frame = 0; frame < 3; frame++)
        {
            recorder.FrameStarting(false);
            recorder.FrameEnded(false);
        }

        var r = ReadBack();
        Assert.Equal(("dev-1", 1600, 900), (r.Device, r.WindowWidth, r.WindowHeight));
        Assert.Equal(new Dictionary<string, string> { ["playerName"] = "Оля", ["baseURL"] = "http://h.local", ["uid"] = "77" }, r.Settings);
        Assert.Equal(3, r.Requests.Count);
        Assert.All(r.Requests, q => Assert.Contains("session=***&", q.Url, StringComparison.Ordinal));
        var answers = r.Steps.OfType<AnswerStep>().Select(a => a.Answer).ToList();
        Assert.Equal([1, 2, 3], answers.Select(a => a.Id));
        // All three in the one frame that handed them over, and never again.
        Assert.Equal(["req", "req", "req", "ans", "ans", "ans", "frame"], Kinds(r).Take(7));
        Assert.All(r.Steps.OfType<AnswerStep>(), a => Assert.Equal(0.5, a.Time));
        // An answer with a status of 200 is not failed, a network failure sets both flags, and an
        // HTTP failure sets only Failed and keeps its status and body.
        Assert.Equal((200, false, false, """[{"event1":"turnP","data":{}}]"""), (answers[0].Status, answers[0].Failed, answers[0].Network, answers[0].Body));
        Assert.Equal((true, true, "connection refused"), (answers[1].Failed, answers[1].Network, answers[1].Error));
        Assert.Equal((502, true, false, "Bad Gateway", "<html>502</html>"),
            (answers[2].Status, answers[2].Failed, answers[2].Network, answers[2].Error, answers[2].Body));
        // Searches the raw bytes as well, since the secret could sit in a line or property that
        // the parsed recording does not expose.
        Assert.DoesNotContain("s3cr3t", Encoding.UTF8.GetString(sink.ToArray()), StringComparison.Ordinal);
    }

    /// <summary>The kinds of the recorded lines from the first frame on, as a replay meets them.</summary>
    private List<string> Kinds(Recording r)
    {
        var kinds = new List<string>();
        foreach (var line in Encoding.UTF8.GetString(sink.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            // The time is the first property of a line and the second names its kind:
            // {"t":0.5,"ans":1,...} gives "ans". Kinds outside the list below, such as input, are
            // dropped.
            var kind = doc.RootElement.EnumerateObject().Skip(1).First().Name;
            if (kind is "req" or "ans" or "frame" or "pic" or "picDone") kinds.Add(kind);
        }
        // Ties the raw lines to the parsed recording: both must count the same number of frames.
        Assert.Equal(r.Frames, kinds.Count(k => k == "frame"));
        return kinds;
    }

    [Fact]
    public void A_picture_is_written_once_when_it_comes_with_its_size_and_hash_and_a_failed_one_reaches_the_client_as_failed()
    {
        var pixels = new byte[4 * 3 * 4];
        pixels.AsSpan().Fill(7);
        // The fake looks in Ready during Download itself, so the picture has to be put there
        // before it is asked for.
        images.Ready["http://pic/now.png"] = Picture.Image("now", 4, 3, pixels);
        var now = ports.Images.Download("http://pic/now.png");
        var later = ports.Images.Download("http://pic/later.png");
        var broken = ports.Images.Download("http://pic/broken.png");
        var waiting = ports.Images.Download("http://pic/waiting.png");
        // A picture that is ready at once reaches the client without waiting for a frame, unlike
        // the ones answered later.
        Assert.True(now.IsDone);
        // A frame that starts before any answer must leave the request open.
        recorder.FrameStarting(false);
        Assert.False(later.IsDone);
        images.Asked["http://pic/later.png"].Succeed(Picture.Image("later", 2, 5, new byte[2 * 5 * 4]));
        images.Asked["http://pic/broken.png"].Fail("404");
        for (var frame = 0; frame < 3; frame++)
        {
            recorder.FrameStarting(false);
            recorder.FrameEnded(false);
        }

        Assert.Equal((2f, 5f), (later.Picture!.Width, later.Picture.Height));
        Assert.Equal((true, null, "404"), (broken.IsDone, broken.Picture, broken.Error));
        // The fourth picture is never answered. It still appears among the asked pictures below,
        // but has no result.
        Assert.False(waiting.IsDone);
        var r = ReadBack();
        Assert.Equal(["http://pic/now.png", "http://pic/later.png", "http://pic/broken.png", "http://pic/waiting.png"], r.Pictures);
        // The numbers follow the order of asking. The picture that came at once is kept apart from
        // the steps, while the two later ones are steps; the failed one has size 0 by 0 and its
        // error.
        Assert.Equal(new RecordedPicture(1, true, 4, 3, null), Assert.Single(r.PicturesAtOnce).Value);
        Assert.Equal([new RecordedPicture(2, false, 2, 5, null), new RecordedPicture(3, false, 0, 0, "404")],
            r.Steps.OfType<PictureStep>().Select(p => p.Picture));
        // The first "picDone" directly follows its own "pic". The other two come after all four
        // requests, inside the frame that handed them over.
        Assert.Equal(["pic", "picDone", "pic", "pic", "pic", "picDone", "picDone", "frame"], Kinds(r).Take(8));
        Assert.Contains("\"sha256\":\"" + PictureHash.Hex(pixels) + "\"", Encoding.UTF8.GetString(sink.ToArray()), StringComparison.Ordinal);
    }

    /// <summary>Pictures by address: those made ready beforehand come at once, the others when the test says.</summary>
    private sealed class PicturesAtOnce : IImagePort
    {
        public Dictionary<string, Picture> Ready { get; } = [];
        public Dictionary<string, ImageRequest> Asked { get; } = [];

        public ImageRequest Download(string url)
        {
            var r = new ImageRequest(url);
            // The request is remembered whether or not it is answered at once, so a test can
            // finish it later through Asked.
            Asked[url] = r;
            if (Ready.TryGetValue(url, out var p)) r.Succeed(p);
            return r;
        }
    }

    [Fact]
    public void Input_keeps_the_pointers_place_and_a_quiet_frame_writes_nothing()
    {
        // The first call closes the header's lines with a frame; the second finds nothing new and
        // must write nothing.
        recorder.FrameEnded(false);
        recorder.FrameEnded(false);
        recorder.Input(InputKind.Down, 10, 20);
        recorder.Input(InputKind.Key, 0, 0, "Enter");
        recorder.FrameEnded(false);
        recorder.FrameEnded(false);

        var r = ReadBack();
        // The frames that closed the header's lines, the input's and the last one.
        Assert.Equal(3, r.Frames);
        // The key was given at 0, 0 but is recorded at 10, 20, the place of the last pointer
        // input.
        Assert.Equal([new InputStep(0, InputKind.Down, 10, 20, null), new InputStep(0, InputKind.Key, 10, 20, "Enter")],
            r.Steps.OfType<InputStep>());
    }

    [Fact]
    public void An_answer_is_seen_with_its_status_size_round_trip_and_events_and_reaches_the_client_as_it_came()
    {
        clock.Now = 10;
        var version = recorder.Traffic.Version;
        var seen = ports.Http.Get("http://h.local/action.php?action=putCard&card=5&session=s3cr3t&player=p&game=g&r=1.5");
        // Arguments are evaluated from left to right, so the old version is compared with the new
        // one, which then becomes the baseline for the next check.
        Assert.NotEqual(version, version = recorder.Traffic.Version);
        clock.Now = 10.25;
        // One event has event1 after its data and the other has a space before the colon, so the
        // names must be found whatever the order and spacing.
        http.Sent[0].Succeed(200, "[{\"data\":{},\"event1\":\"cardMovedG\"},{\"event1\" : \"turnP\",\"data\":{}}]"u8.ToArray());
        // The answer has arrived, but the client does not see it until the next frame starts.
        Assert.False(seen.IsDone);
        // The inspector looks while the answer is on its way.
        Assert.Equal("", Assert.Single(recorder.Traffic.Entries).Events);
        recorder.FrameStarting(false);
        // The inspector draws again when the answer is in.
        Assert.NotEqual(version, recorder.Traffic.Version);

        var e = Assert.Single(recorder.Traffic.Entries);
        Assert.Equal("/action.php?action=putCard&card=5&session=***&player=p&game=g&r=1.5", e.Query);
        // Asked at 10 and answered at 10.25 gives the round trip of 0.25; the event names are
        // joined by a space in the order of the answer.
        Assert.Equal((200, 0.25, "cardMovedG turnP", null), (e.Status, e.RoundTrip, e.Events, e.Failure));
        Assert.Equal(http.Sent[0].Body.Length, e.Size);
        Assert.True(seen.IsDone);
        // The client must get the body both as text and as the raw bytes, unchanged by the
        // recording.
        Assert.Equal(http.Sent[0].Body, seen.Body);
        Assert.Equal(http.Sent[0].BodyUtf8!.Value.ToArray(), seen.BodyUtf8!.Value.ToArray());
    }

    [Fact]
    public void A_failure_is_seen_as_such_and_only_the_last_fifty_are_kept()
    {
        // The requests are numbered from 1 to Kept + 3. The three oldest fall out, so the first
        // entry left is number 4.
        for (var i = 0; i < Traffic.Kept + 3; i++)
        {
            ports.Http.Get("http://h.local/action.php?action=updateStatus&r=" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            http.Sent[^1].FailNetwork("connection refused");
            recorder.FrameStarting(false);
        }
        Assert.Equal(Traffic.Kept, recorder.Traffic.Entries.Count);
        Assert.Equal(4, recorder.Traffic.Entries.First().Id);
        Assert.All(recorder.Traffic.Entries, e => Assert.Equal(("connection refused", ""), (e.Failure, e.Events)));
    }

    [Theory]
    [InlineData("""[{"event1":"chatP","data":{"text":"Киров \"<b>\" \\ ok"}}]""")]
    [InlineData("""[{"event1":"selectorEnteredP","data":{"sessionId":"s3cr3t"}}]""")]
    public void An_answer_kept_as_bytes_is_recorded_as_the_same_answer_as_text(string body)
    {
        // Makes one exchange with a recorder and sink of its own and returns the raw lines. Only
        // the HTTP port is replaced; the clock and the rest are shared, so two runs can differ
        // only by the form of the answer.
        string Recorded(Action<HttpRequest> answer)
        {
            var sink = new MemoryRecordingSink();
            var scripted = new ScriptedHttp();
            var rec = new Recorder(sink);
            var wrapped = rec.Wrap(ports with { Http = scripted });
            wrapped.Http.Get("http://h.local/action.php?action=updateStatus&session=s3cr3t&r=1");
            answer(scripted.Sent[0]);
            rec.FrameStarting(false);
            // No frame is ended here: the text is compared raw, not parsed, so no closing frame
            // line is needed.
            return Encoding.UTF8.GetString(sink.ToArray());
        }

        var asText = Recorded(r => r.Succeed(200, body));
        Assert.Equal(asText, Recorded(r => r.Succeed(200, Encoding.UTF8.GetBytes(body))));
        Assert.Contains("\"ans\":1,", asText, StringComparison.Ordinal);
        Assert.Contains("session=***", asText, StringComparison.Ordinal);
        // In the second case the secret is also in the answer's body, so masking the address alone
        // would not pass.
        Assert.DoesNotContain("s3cr3t", asText, StringComparison.Ordinal);
    }

    [Fact]
    public void A_large_answer_is_recorded_whole_while_the_inspector_keeps_only_its_start()
    {
        // An odd start, so that the pieces it is escaped in part letters of two bytes.
        var body = "[ " + string.Join(",", Enumerable.Range(0, 2000).Select(i => "{\"event1\":\"chatP\",\"data\":{\"text\":\"Привет \\\" " +
                                                                              i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + new string('я', 40) + "\"}}")) + "]";
        var bytes = Encoding.UTF8.GetBytes(body);
        Assert.True(bytes.Length > 2 * TrafficEntry.KeptBytes);
        var sink = new MemoryRecordingSink();
        var scripted = new ScriptedHttp();
        var rec = new Recorder(sink);
        var wrapped = rec.Wrap(ports with { Http = scripted });
        var seen = wrapped.Http.Get("http://h.local/action.php?action=updateStatus&r=1");
        scripted.Sent[0].Succeed(200, bytes);
        rec.FrameStarting(false);

        // The client gets the whole body, however little of it the inspector keeps.
        Assert.Equal(bytes, seen.BodyUtf8!.Value.ToArray());
        var line = Encoding.UTF8.GetString(sink.ToArray()).Split('\n').Single(l => l.Contains("\"body\"", StringComparison.Ordinal));
        // Decoding the JSON string must give back the exact text, so a letter broken between two
        // pieces or a wrongly escaped quote would show here.
        using (var doc = System.Text.Json.JsonDocument.Parse(line))
            Assert.Equal(body, doc.RootElement.GetProperty("body").GetString());
        var e = rec.Traffic.Entries.Single();
        // The size counts the full answer, although the event names come only from the part that
        // was kept.
        Assert.Equal(bytes.Length, e.Size);
        Assert.StartsWith("chatP chatP ", e.Events, StringComparison.Ordinal);
        Assert.EndsWith(" …", e.Events, StringComparison.Ordinal);
        // The answer holds 2000 events. At most 1000 words proves the list was cut, and at least
        // 100 that it holds more than a handful; the closing mark counts as one word.
        Assert.InRange(e.Events.Split(' ').Length, 100, 1000);
    }
}

/*
 * Sends requests through ports wrapped by a Recorder and checks both what the inspector's traffic
 * list shows and what the client receives. A test calls ports.Http.Get, answers the matching
 * request in the scripted http underneath, then calls FrameStarting, which is when the outcome
 * reaches the list and the caller. The test class is built anew for each test, so clock, http and
 * recorder start fresh.
 */
using System.Text;
using Fourhand.Client.Replay;
using Fourhand.Client.Scene;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Replay;

/// <summary>What the recorder keeps of the traffic for the inspector, while the requests pass untouched.</summary>
public class TrafficTests
{
    private readonly ManualClock clock = new();
    private readonly ScriptedHttp http = new();
    private readonly Recorder recorder = new(new MemoryRecordingSink());
    /// <summary>
    /// The wrapped set: calls made here pass through the recorder before they reach http.
    /// </summary>
    private readonly Ports ports;

    public TrafficTests()
    {
        ports = recorder.Wrap(new Ports
        {
            Http = http, Images = new FakeImages(), Settings = new MemorySettings(), Device = new FixedDevice("dev-1"),
            Log = new ListLog(), Random = new FixedRandom(), App = new FakeApp(), Clock = clock,
        });
    }

    [Fact]
    public void An_answer_is_seen_with_its_status_size_round_trip_and_events_and_reaches_the_client_as_it_came()
    {
        // The session value must come out as *** in the entry, with the host dropped and the other
        // parameters kept in order.
        var seen = ports.Http.Get("http://h.local/action.php?action=putCard&card=5&session=s3cr3t&player=p&game=g&r=1.5");
        clock.Now = 0.25;
        // The second event has spaces around its colon, so names must be found however the JSON is
        // spaced.
        http.Sent[0].Succeed(200, "[{\"data\":{},\"event1\":\"cardMovedG\"},{\"event1\" : \"turnP\",\"data\":{}}]"u8.ToArray());
        // The answer has arrived below, but the caller's request stays open until the next frame
        // starts.
        Assert.False(seen.IsDone);
        // The inspector looks while the answer is on its way.
        Assert.Equal("", Assert.Single(recorder.Traffic.Entries).Events);
        recorder.FrameStarting(false);

        var e = Assert.Single(recorder.Traffic.Entries);
        Assert.Equal("/action.php?action=putCard&card=5&session=***&player=p&game=g&r=1.5", e.Query);
        // Asked at 0 and answered at 0.25, which gives the round trip; event names are joined by a
        // space in the order of the answer.
        Assert.Equal((200, 0.25, "cardMovedG turnP", null), (e.Status, e.RoundTrip, e.Events, e.Failure));
        Assert.Equal(http.Sent[0].Body.Length, e.Size);
        Assert.True(seen.IsDone);
        Assert.Equal(http.Sent[0].Body, seen.Body);
        Assert.Equal(http.Sent[0].BodyUtf8!.Value.ToArray(), seen.BodyUtf8!.Value.ToArray());
    }

    [Fact]
    public void A_failure_is_seen_as_such_and_only_the_last_fifty_are_kept()
    {
        // Three more than the limit: ids count from 1, so 1 to 3 drop out and the oldest entry
        // left is 4.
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
        // Builds a separate sink, scripted http and recorder per call, so the two recordings
        // differ only in how the answer was given. The clock does not move between them, which
        // keeps their times equal.
        string Recorded(Action<HttpRequest> answer)
        {
            var sink = new MemoryRecordingSink();
            var scripted = new ScriptedHttp();
            var rec = new Recorder(sink);
            var wrapped = rec.Wrap(ports with { Http = scripted });
            wrapped.Http.Get("http://h.local/action.php?action=updateStatus&session=s3cr3t&r=1");
            answer(scripted.Sent[0]);
            rec.FrameStarting(false);
            return Encoding.UTF8.GetString(sink.ToArray());
        }

        var asText = Recorded(r => r.Succeed(200, body));
        Assert.Equal(asText, Recorded(r => r.Succeed(200, Encoding.UTF8.GetBytes(body))));
        // Checking the text form is enough, since the byte form was just found equal to it. In the
        // second case the session value sits in the answer body as well as in the address.
        Assert.DoesNotContain("s3cr3t", asText, StringComparison.Ordinal);
    }
}

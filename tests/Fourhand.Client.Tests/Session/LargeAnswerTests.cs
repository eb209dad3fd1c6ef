using System.Text;
using System.Text.Json;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

/// <summary>Answers far larger than any the server sends: read within bounds, off the frame, and never twice.</summary>
public class LargeAnswerTests
{
    private const string Poll = "action=updateStatus&session=s1&player=p1&game=9";

    private static string Events(int n, string one)
    {
        var sb = new StringBuilder("[");
        for (var i = 0; i < n; i++) sb.Append(i == 0 ? "" : ",").Append(one);
        return sb.Append(']').ToString();
    }

    private static string Table(int game) =>
        "{\"event1\":\"gameCreatedA\",\"data\":{\"game\":" + game.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"variant\":1,\"stake\":100,\"spots\":[1,2,3,4]}}";

    public static TheoryData<string, string> OverBounds => new()
    {
        { Events(WireReader.MaxEvents + 1, "null"), "more than 20,000 events" },
        { Events(WireReader.MaxEvents + 1, "{}"), "more than 20,000 events" },
        { "[{\"event1\":\"gameEggedG\",\"data\":{\"spots\":" + Events(WireReader.MaxValues, "1") + "}}]", "more than 500,000 values" },
        { "[{\"event1\":\"gameEggedG\",\"data\":{\"presents\":" + Events(WireReader.MaxObjects, "{}") + "}}]", "more than 100,000 objects" },
    };

    [Theory]
    [MemberData(nameof(OverBounds))]
    public void An_answer_over_a_bound_is_refused_before_its_records_are_made(string body, string why)
    {
        var ex = Assert.Throws<JsonException>(() => WireReader.Read(body));
        Assert.Contains(why, ex.Message, StringComparison.Ordinal);
        // As bytes, a large answer is read where it lies, between the two ends of its wrapper.
        var fromBytes = Assert.Throws<JsonException>(() => WireReader.ReadBytes(Encoding.UTF8.GetBytes(body)));
        Assert.Equal(ex.Message, fromBytes.Message);
    }

    [Fact]
    public void An_answer_at_the_bounds_is_read()
    {
        Assert.Equal(WireReader.MaxEvents, WireReader.Read(Events(WireReader.MaxEvents, "{}")).eventObjects.Count);
        // Five values besides the numbers: the object and list the answer is wrapped in, the event, its data, the list.
        var spots = "[{\"data\":{\"spots\":" + Events(WireReader.MaxValues - 5, "1") + "}}]";
        Assert.Equal(WireReader.MaxValues - 5, WireReader.Read(spots).eventObjects[0].data.spots.Count);
        Assert.Equal(WireReader.MaxValues - 5, WireReader.ReadBytes(Encoding.UTF8.GetBytes(spots)).eventObjects[0].data.spots.Count);
        // What follows the list in the answer is read as the wrapper's, also where the answer lies apart from it.
        var large = "[" + string.Join(",", Enumerable.Range(1, 15_000).Select(Table)) + "], \"eventObjects\": [" + Table(7) + "]";
        Assert.True(Encoding.UTF8.GetByteCount(large) > 1024 * 1024);
        Assert.Equal(7, WireReader.ReadBytes(Encoding.UTF8.GetBytes(large)).eventObjects.Single().data.game);
    }

    /// <summary>Runs frames until the condition holds, on the stepped clock, waiting at most 10 s of real time for a reading thread.</summary>
    private static void FramesUntil(TestScene s, Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "not handled within 10 s");
            s.Scene.Frame();
            Thread.Yield();
        }
    }

    [Fact]
    public void A_long_answer_is_read_off_the_frame_and_its_events_dispatched_in_order()
    {
        var s = TestScene.Start(atTable: false);
        var lobby = s.Controller<Fourhand.Client.Lobby.GameCreatedAController>();
        var body = "[" + string.Join(",", Enumerable.Range(1, 5000).Select(Table)) + "]";
        Assert.True(body.Length > AnswerRead.InlineChars);
        var r = s.NextRequest();
        r.Succeed(200, body);
        FramesUntil(s, () => lobby.games.Count == 5000);

        Assert.Equal(Enumerable.Range(1, 5000), lobby.games.Select(g => g.GetId()));
        Assert.Contains(body, s.Log.Lines);
        Assert.Empty(s.ErrorReports);
        s.Advance(0.5);
        Assert.Equal(Poll.Replace("game=9", "game=", StringComparison.Ordinal), TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void A_huge_answer_goes_the_error_path_once_and_the_loop_goes_on()
    {
        var s = TestScene.Start();
        var huge = s.NextRequest();
        s.Random.Value = 0.1f;
        huge.Succeed(200, Events(WireReader.MaxEvents + 1, "{}"));
        FramesUntil(s, () => s.Shown("alerts/errorDialog"));

        Assert.Contains("more than 20,000 events", s.Text("alerts/errorDialog/panel/errorText"), StringComparison.Ordinal);
        Assert.Single(s.ErrorReports);
        var answeredAt = s.Clock.Now;
        var next = s.NextRequest();
        Assert.Equal(Poll, TestScene.Query(next).WithoutR());
        Assert.Equal(0.5, s.Http.SentAt(next) - answeredAt, 6);
        s.Answer("[]");
        Assert.Equal(1, s.Http.Sent.Count(x => x.Url == huge.Url));
        Assert.Single(s.ErrorReports);
    }
}

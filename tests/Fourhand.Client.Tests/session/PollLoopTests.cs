/*
 * Pins down the client's request cycle on a scene with a hand-driven clock, HTTP host and random
 * source: one request out, its answer, half a second of pause, then the next queued action or,
 * with none waiting, a status poll. Tests queue actions on the transport, answer or fail the
 * pending request and read the queries that went out. Failures, timeouts and the masking of the
 * session in the log are covered too.
 */
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class PollLoopTests
{
    /// <summary>
    /// The identifiers of a started scene, in the order a query carries them after the action's own
    /// pairs. Comparisons drop the random r pair with WithoutR.
    /// </summary>
    private const string Ids = "session=s1&player=p1&game=9";
    private const string Poll = "action=updateStatus&" + Ids;

    [Fact]
    public void Each_answer_is_followed_by_a_half_second_pause_then_a_poll()
    {
        var s = TestScene.Start();
        for (var i = 0; i < 3; i++)
        {
            var answered = s.Clock.Now;
            s.Answer("[]");
            var next = s.NextRequest();
            Assert.Equal(Poll, TestScene.Query(next).WithoutR());
            // Measured from the moment of the answer, so the pause starts when the answer arrives
            // and not when the request was sent.
            Assert.Equal(0.5, s.Http.SentAt(next) - answered, 9);
        }
    }

    [Fact]
    public void Nothing_but_error_reports_goes_out_while_there_is_no_session()
    {
        var s = TestScene.Fresh(new MemorySettings { Values = { ["playerName"] = "Оля" } });
        s.Answer("[]");
        s.Advance(10);
        s.Transport.ErrorLog("boom");
        s.Advance(10);
        // The error report is counted apart from the action queries, so this list stays empty
        // although one request did go out.
        Assert.Empty(s.ActionQueries);
        Assert.Single(s.ErrorReports);

        // Even an empty session identifier counts as one: the next half second brings a poll, with
        // all three identifiers sent as empty values.
        s.Transport.sessionId = "";
        s.Advance(0.5);
        Assert.Equal("action=updateStatus&session=&player=&game=", s.LastQuery.WithoutR());
    }

    [Fact]
    public void Queued_actions_go_out_one_per_cycle_in_order_then_polling_resumes()
    {
        var s = TestScene.Start();
        var t = s.Transport;
        // The first poll is already out before anything is queued, so the actions have to wait for
        // its answer.
        s.NextRequest();
        t.SetActionParams(new ActionParams().Add("card", 105).Add("action", "putCard"));
        t.SetActionParams(ActionParams.Action("noLadies"));
        t.SetActionParams(new ActionParams().Add("message", "да, да").Add("isTreatment", "0").Add("spot", "0").Add("action", "sendMessage"));
        // Four answers for four requests: the poll in flight, then the three actions, each sent
        // only after the one before it was answered.
        for (var i = 0; i < 4; i++) s.Answer("[]");
        Assert.Equal(
            [Poll, "card=105&action=putCard&" + Ids, "action=noLadies&" + Ids,
             "message=%d0%b4%d0%b0%2c+%d0%b4%d0%b0&isTreatment=0&spot=0&action=sendMessage&" + Ids],
            s.ActionQueries.Select(q => q.WithoutR()));
        Assert.Equal(Poll, TestScene.Query(s.NextRequest()).WithoutR());
        Assert.Empty(t.actions);
    }

    [Fact]
    public void An_action_carries_the_identifiers_of_the_moment_it_is_sent()
    {
        var s = TestScene.Start();
        s.NextRequest();
        s.Transport.SetActionParams(ActionParams.Action("leaveGame"));
        // Both identifiers change after leaveGame was queued and before it is sent. The query
        // shows the new ones, so they are added on sending, not on queueing.
        s.Transport.gameId = "12";
        s.Transport.sessionId = "s2";
        s.Answer("[]");
        Assert.Equal("action=leaveGame&session=s2&player=p1&game=12", TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void A_failed_request_goes_out_again_unchanged_in_the_next_frame()
    {
        var s = TestScene.Start();
        s.NextRequest();
        s.Transport.SetActionParams(new ActionParams().Add("card", 105).Add("action", "putCard"));
        // The random source feeds the r pair: 0.25 times 99999 gives 24999.75. It is set to 0.75
        // once the request is out, so a query built anew for the retry would show a different r.
        s.Random.Value = 0.25f;
        s.Answer("[]");
        s.NextRequest();
        s.Random.Value = 0.75f;
        var failed = s.FailNetwork("connection reset");
        Assert.Equal("connection reset", s.Text("alerts/barText"));
        // The action left the queue when it was sent, so the retry must come from the kept
        // request. Nothing is pending yet, as the retry waits for the next frame.
        Assert.Empty(s.Transport.actions);
        Assert.Empty(s.Http.Pending);

        s.Scene.Frame();
        var again = s.NextRequest();
        Assert.Equal(failed.Url, again.Url);
        Assert.Contains("&r=24999.75", again.Url, StringComparison.Ordinal);

        // An HTTP error status is retried just like a lost connection. After the answer a plain
        // poll follows, which shows that the card was not queued a second time.
        again.FailHttp(502, "HTTP 502 Bad Gateway");
        s.Scene.Frame();
        s.Answer("[]");
        Assert.Equal(Poll, TestScene.Query(s.NextRequest()).WithoutR());
        Assert.Equal("HTTP 502 Bad Gateway", s.Text("alerts/barText"));
        Assert.Empty(s.ErrorReports);
        Assert.Contains("HTTP 502 Bad Gateway", s.Log.Lines);
    }

    [Fact]
    public void A_host_that_refuses_at_once_is_asked_once_a_frame()
    {
        var s = TestScene.Start();
        s.NextRequest().Succeed(200, "[]");
        s.Http.RefuseAtOnce = "connection refused";
        // The pause after the good answer ends here and the first refused request goes out. It is
        // left out of the count, so ten frames give exactly ten retries and no loop within a
        // frame.
        s.Advance(0.5);
        var before = s.Http.Sent.Count;
        for (var i = 0; i < 10; i++) s.Scene.Frame();
        Assert.Equal(10, s.Http.Sent.Count - before);
    }

    [Fact]
    public void A_request_with_no_answer_for_15_seconds_is_sent_again()
    {
        var s = TestScene.Start();
        var hanging = s.NextRequest();
        // 14.9 seconds leave the request pending; 0.2 more pass the 15 second limit.
        s.Advance(14.9);
        Assert.Equal([hanging], s.Http.Pending);
        s.Advance(0.2);
        var again = s.Http.Pending.Last();
        Assert.NotSame(hanging, again);
        Assert.Equal(hanging.Url, again.Url);
        Assert.Contains("timed out", s.Text("alerts/barText"), StringComparison.Ordinal);

        // The answer to the request already given up comes late. It must not be handled, so its
        // made-up event name leads to no error report.
        hanging.Succeed(200, """[{"event1":"nope","data":{}}]""");
        s.Advance(1);
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void The_session_is_masked_in_logged_queries()
    {
        var s = TestScene.Start();
        s.NextRequest();
        s.Transport.ErrorLog("x");
        Assert.Contains("action=updateStatus&session=***&player=p1&game=9&r=49999.5", s.Log.Lines);
        Assert.Contains(s.Log.Lines, l => l.StartsWith("action=logError&error=x&session=***&", StringComparison.Ordinal));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("session=s1", StringComparison.Ordinal));
        // Only a whole key named session is masked; xsession keeps its value.
        Assert.Equal("a=1&session=***&xsession=2", LogMask.Query("a=1&session=abc&xsession=2"));

        // The answer that hands the session out is logged with it masked too.
        Assert.Contains(s.Log.Lines, l => l.Contains("\"sessionId\":\"***\",\"playerId\":\"p1\"", StringComparison.Ordinal));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("\"s1\"", StringComparison.Ordinal));
        // The mask allows a space before the colon, reads past the escaped quote in the value to
        // its real end, and leaves alone the same word inside another string.
        Assert.Equal("""[{"sessionId" : "***","x":"\"sessionId\""}]""", LogMask.Body("""[{"sessionId" : "a\"b","x":"\"sessionId\""}]"""));
    }

    [Fact]
    public void Answer_bodies_are_logged()
    {
        var s = TestScene.Start();
        const string body = """[{"event1":"gameEggedG","data":{}}]""";
        s.Answer(body);
        Assert.Contains(body, s.Log.Lines);
    }
}

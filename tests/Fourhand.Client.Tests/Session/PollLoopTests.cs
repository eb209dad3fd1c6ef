/*
 * Drives the client's transport through a scripted scene and checks what it sends, when it sends
 * it and how it treats failures. A test answers or fails the request in flight, moves the scene's
 * clock, then reads the recorded queries, send times, alert texts and log lines. The cycle under
 * test is a request, its answer, a half-second pause, then a queued action or, with none queued, a
 * status poll. Order matters in the steps: actions are queued and the random value is set before
 * the answer that lets the next request go out. The closing tests check that the session
 * identifier is masked in the log.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class PollLoopTests
{
    /// <summary>
    /// The transport puts these after an action's own parameters, and the changing r parameter
    /// comes last, so comparisons strip r with WithoutR first.
    /// </summary>
    private const string Ids = "session=s1&player=p1&game=9";
    private const string Poll = "action=updateStatus&" + Ids;

    [Fact]
    public void Each_answer_is_followed_by_a_half_second_pause_then_a_poll()
    {
        var s = TestScene.Start();
        for (var i = 0; i < 3; i++)
        {
            // The pause counts from the answer, not from the previous sending, so the time is
            // taken just before answering.
            var answered = s.Clock.Now;
            s.Answer("[]");
            var next = s.NextRequest();
            Assert.Equal(Poll, TestScene.Query(next).WithoutR());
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
        Assert.Empty(s.ActionQueries);
        Assert.Single(s.ErrorReports);

        // Assigning sessionId is what opens the loop, even with an empty text: the poll follows
        // within half a second and carries empty identifiers.
        s.Transport.sessionId = "";
        s.Advance(0.5);
        Assert.Equal("action=updateStatus&session=&player=&game=", s.LastQuery.WithoutR());
    }

    [Fact]
    public void Queued_actions_go_out_one_per_cycle_in_order_then_polling_resumes()
    {
        var s = TestScene.Start();
        var t = s.Transport;
        // The first poll is already in flight while the three actions are queued, so it heads the
        // expected list and takes the first of the four answers.
        s.NextRequest();
        t.SetActionParams(new ActionParams().Add("card", 105).Add("action", "putCard"));
        t.SetActionParams(ActionParams.Action("noLadies"));
        t.SetActionParams(new ActionParams().Add("message", "да, да").Add("isTreatment", "0").Add("spot", "0").Add("action", "sendMessage"));
        for (var i = 0; i < 4; i++) s.Answer("[]");
        // Parameters keep the order in which they were added. Text is form-encoded as UTF-8 with
        // lower-case hex: "да, да" gives %d0%b4%d0%b0 for each word, %2c for the comma and + for
        // the space.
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
        // Queued under s1 and game 9, but sent after both fields change. Identifiers stored at
        // queueing time would fail the last assertion.
        s.Transport.SetActionParams(ActionParams.Action("leaveGame"));
        s.Transport.gameId = "12";
        s.Transport.sessionId = "s2";
        s.Answer("[]");
        Assert.Equal("action=leaveGame&session=s2&player=p1&game=12", TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void A_failed_request_goes_out_again_unchanged()
    {
        var s = TestScene.Start();
        s.NextRequest();
        s.Transport.SetActionParams(new ActionParams().Add("card", 105).Add("action", "putCard"));
        // The random value is 0.25 while the putCard request is built and 0.75 by the time it is
        // repeated. A rebuilt address would therefore differ from the failed one.
        s.Random.Value = 0.25f;
        s.Answer("[]");
        s.NextRequest();
        s.Random.Value = 0.75f;
        var failed = s.FailNetwork("connection reset");
        Assert.Equal("Ошибка связи: connection reset", s.Text("alerts/barText"));
        // The action left the queue when it was sent, so the repeat has to come from the kept
        // request. Nothing is pending yet either, because the repeat waits for its pause.
        Assert.Empty(s.Transport.actions);
        Assert.Empty(s.Http.Pending);

        s.Scene.Frame();
        var again = s.NextRequest();
        Assert.Equal(failed.Url, again.Url);
        // r is the random value times 99999: 0.25 gives 24999.75, while 0.75 would have given
        // 74999.25.
        Assert.Contains("&r=24999.75", again.Url, StringComparison.Ordinal);

        again.FailHttp(502, "HTTP 502 Bad Gateway");
        s.Scene.Frame();
        Assert.Equal(Transport.StatusText("HTTP 502 Bad Gateway"), s.Text("alerts/barText"));
        s.Answer("[]");
        Assert.Equal(Poll, TestScene.Query(s.NextRequest()).WithoutR());
        // The first good answer clears the trouble from the bar: it is over.
        Assert.Equal("", s.Text("alerts/barText"));
        // Trouble that a repeat can cure goes to the bar and the log only, never to the server as
        // an error report.
        Assert.Empty(s.ErrorReports);
        Assert.Contains("HTTP 502 Bad Gateway", s.Log.Lines);
    }

    [Fact]
    public void A_failing_server_is_asked_again_after_a_pause_that_doubles_to_4_s_and_resets_on_success()
    {
        var s = TestScene.Start();
        s.NextRequest().Succeed(200, "[]");
        // From here a request fails as soon as it is sent, so the gaps between sendings are the
        // retry pauses themselves.
        s.Http.RefuseAtOnce = "connection refused";
        s.Advance(0.5);
        var first = s.Http.Sent.Last();
        s.Advance(30);
        // Skips the poll that succeeded, so the first gap runs from the first refused request to
        // its repeat.
        var times = s.Http.Sent.SkipWhile(r => r != first).Select(s.Http.SentAt).ToList();
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 6)).ToList();
        // The pause starts at 0.25 s, doubles and stays at 4 s. These nine gaps add up to 23.75 s,
        // which fits in the 30 s advanced above.
        Assert.Equal([0.25, 0.5, 1, 2, 4, 4, 4, 4, 4], gaps.Take(9));
        Assert.All(s.Http.Sent.SkipWhile(r => r != first), r => Assert.Equal(first.Url, r.Url));
        Assert.Equal(Transport.StatusText("connection refused"), s.Text("alerts/barText"));
        Assert.True(s.Transport.retryFailures > 5);

        // The first success resets the pause: the next failure is repeated after 0.25 s again.
        s.Http.RefuseAtOnce = null;
        // As long as the longest pause, so a repeat is sure to have gone out after the refusals
        // stop.
        s.Advance(4);
        s.NextRequest().Succeed(200, "[]");
        s.Scene.Frame();
        Assert.Equal(0, s.Transport.retryFailures);
        s.Advance(0.5);
        var failed = s.FailNetwork("reset");
        var again = s.NextRequest();
        Assert.Equal(0.25, s.Http.SentAt(again) - s.Http.SentAt(failed), 6);
        Assert.Empty(s.ErrorReports);
    }

    /// <summary>
    /// These statuses count as passing trouble, like a lost connection: the same address is sent
    /// again and no dialog opens. The 4xx statuses 408 and 429 belong here, unlike 400, 404 and 414
    /// in the next test.
    /// </summary>
    [Theory]
    [InlineData(300)]
    [InlineData(301)]
    [InlineData(302)]
    [InlineData(408)]
    [InlineData(429)]
    [InlineData(500)]
    [InlineData(503)]
    public void A_redirect_a_time_out_status_a_rate_limit_or_a_server_error_is_sent_again_unchanged(int status)
    {
        var s = TestScene.Start();
        s.NextRequest();
        s.Transport.SetActionParams(new ActionParams().Add("card", 105).Add("action", "putCard"));
        s.Answer("[]");
        var failed = s.NextRequest();
        failed.FailHttp(status, "HTTP " + status);
        s.Scene.Frame();
        var again = s.NextRequest();
        Assert.Equal(failed.Url, again.Url);
        Assert.Equal(Transport.StatusText("HTTP " + status), s.Text("alerts/barText"));
        Assert.Empty(s.ErrorReports);
        Assert.False(s.Shown("alerts/errorDialog"));
    }

    /// <summary>
    /// These failures end the request instead of repeating it. The last row has status 200, so the
    /// choice cannot rest on the status alone: the answer arrived but was refused for its size.
    /// </summary>
    [Theory]
    [InlineData(400, "HTTP 400 Bad Request")]
    [InlineData(404, "HTTP 404 Not Found")]
    [InlineData(414, "HTTP 414 URI Too Long")]
    [InlineData(200, "the answer is larger than 8 MiB")]
    public void A_client_error_or_an_answer_too_large_is_reported_once_and_the_request_dropped(int status, string error)
    {
        var s = TestScene.Start();
        s.NextRequest();
        s.Transport.SetActionParams(new ActionParams().Add("message", "длинный").Add("isTreatment", "0").Add("spot", "0").Add("action", "sendMessage"));
        s.Answer("[]");
        var failed = s.NextRequest();
        Assert.Contains("action=sendMessage", failed.Url, StringComparison.Ordinal);
        failed.FailHttp(status, error);
        s.Scene.Frame();

        Assert.True(s.Shown("alerts/errorDialog"));
        Assert.Equal(error, s.Text("alerts/errorDialog/panel/errorText"));
        // Only the start is compared, because the identifiers and r follow the error text.
        Assert.StartsWith("action=logError&error=" + UrlEscape.Escape(error) + "&", Assert.Single(s.ErrorReports), StringComparison.Ordinal);
        Assert.NotEqual(error, s.Text("alerts/barText"));

        var answeredAt = s.Clock.Now;
        var next = s.NextRequest();
        Assert.Equal(Poll, TestScene.Query(next).WithoutR());
        // The loop goes on after the ordinary half-second pause, not the 0.25 s retry pause, and
        // with a poll instead of the dropped message.
        Assert.Equal(0.5, s.Http.SentAt(next) - answeredAt, 6);
        s.Answer("[]");
        Assert.Single(s.ErrorReports);
        // The address includes r, so a count of one shows that this very request was not repeated.
        Assert.Equal(1, s.Http.Sent.Count(r => r.Url == failed.Url));
    }

    [Fact]
    public void A_request_with_no_answer_for_15_seconds_is_sent_again()
    {
        var s = TestScene.Start();
        var hanging = s.NextRequest();
        // The limit is 15 s: at 14.9 s the request still waits, 0.1 s later it is given up, and
        // the repeat follows after the first retry pause of 0.25 s.
        s.Advance(14.9);
        Assert.Equal([hanging], s.Http.Pending);
        s.Advance(0.1);
        Assert.Equal("Ошибка связи: The request timed out after 15 s", s.Text("alerts/barText"));
        s.Advance(0.25);
        var again = s.Http.Pending.Last();
        Assert.NotSame(hanging, again);
        Assert.Equal(hanging.Url, again.Url);
        Assert.Contains("timed out", s.Text("alerts/barText"), StringComparison.Ordinal);

        // A late answer to the abandoned request must be ignored. Its event name is made up, and
        // reading it must not lead to an error report.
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
        // The parameter name must match whole: xsession keeps its value.
        Assert.Equal("a=1&session=***&xsession=2", LogMask.Query("a=1&session=abc&xsession=2"));

        // The answer that hands the session out is logged with it masked too.
        Assert.Contains(s.Log.Lines, l => l.Contains("\"sessionId\":\"***\",\"playerId\":\"p1\"", StringComparison.Ordinal));
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("\"s1\"", StringComparison.Ordinal));
        // An escaped quote does not end the masked value, and the same word inside another
        // member's value is left alone.
        Assert.Equal("""[{"sessionId" : "***","x":"\"sessionId\""}]""", LogMask.Body("""[{"sessionId" : "a\"b","x":"\"sessionId\""}]"""));
    }

    [Theory]
    [InlineData("""[{"data":{"\u0073essionId":"s9"}}]""", """[{"data":{"\u0073essionId":"***"}}]""")]
    [InlineData("""[{"data":{"session\u0049d" : "s9","x":1}}]""", """[{"data":{"session\u0049d" : "***","x":1}}]""")]
    [InlineData("""[{"data":{"player":{"sessionId":"s\"9"}},"event1":"sessionId"}]""", """[{"data":{"player":{"sessionId":"***"}},"event1":"sessionId"}]""")]
    [InlineData("""[{"data":{"sessionId":"s9"}},{"sessionId":"s8",""", """[{"data":{"sessionId":"***"}},{"sessionId":"***",""")]
    [InlineData("""[{"data":{"sessionid":"kept","text":"\u0441essionId"}}]""", """[{"data":{"sessionid":"kept","text":"\u0441essionId"}}]""")]
    [InlineData("""[{"data":{"x":oops,"sessionId" : "s9"}}]""", """[{"data":{"x":oops,"sessionId" : "***"}}]""")]
    [InlineData("""[/* a note */{"data":{"\u0073essionId":"s9"}}]""", """[/* a note */{"data":{"\u0073essionId":"***"}}]""")]
    [InlineData("""[{"event1":"chatP","data":{"text":"Киров"}}]""", """[{"event1":"chatP","data":{"text":"Киров"}}]""")]
    public void The_session_is_masked_by_the_member_name_as_the_reader_decodes_it(string body, string logged)
    {
        Assert.Equal(logged, LogMask.Body(body));
        // An answer kept as its bytes is logged from them, and must read the same.
        var asBytes = new HttpRequest("http://h/");
        asBytes.Succeed(200, System.Text.Encoding.UTF8.GetBytes(body));
        var bytesLog = new ListLog();
        LogMask.WriteBody(bytesLog, asBytes);
        Assert.Equal(logged, Assert.Single(bytesLog.Lines));
        // The same body now goes through the running client, to show that the transport logs the
        // masked form even when the body is not valid JSON.
        var s = TestScene.Start();
        s.Answer(body);
        Assert.Contains(logged, s.Log.Lines);
        Assert.DoesNotContain(s.Log.Lines, l => l.Contains("s9", StringComparison.Ordinal) || l.Contains("s8", StringComparison.Ordinal));
    }

    [Fact]
    public void Answer_bodies_are_logged()
    {
        var s = TestScene.Start();
        const string body = """[{"event1":"gameEggedG","data":{}}]""";
        // This body holds no session, so the logged line must equal it exactly.
        s.Answer(body);
        Assert.Contains(body, s.Log.Lines);
    }
}

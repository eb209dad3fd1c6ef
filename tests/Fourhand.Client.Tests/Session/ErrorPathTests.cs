/*
 * Checks what happens when an answer, an event handler or a report goes wrong, and that polling
 * and later answers go on. A failure is shown in the error dialog and sent as a logError report;
 * events already handled keep their effect and the rest of that answer is dropped. profileTime
 * serves as the marker: a Timed event sets it, so its value tells which events got through.
 */
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class ErrorPathTests
{
    private const string Dialog = "alerts/errorDialog";
    private const string ErrorText = "alerts/errorDialog/panel/errorText";

    private static string Timed(int seconds) => "{\"event1\":\"profileTimedP\",\"data\":{\"time\":" + seconds + "}}";

    /// <summary>
    /// The cases break at different points: no JSON at all, nothing or a blank, an object where an
    /// array is expected, and text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("{\"event1\":\"gameEggedG\"}")]
    [InlineData("[{\"event1\":\"gameEggedG\",\"data\":{\"glass\":\"many\"}}]")]
    public void An_unreadable_answer_is_reported_once_and_polling_goes_on(string body)
    {
        var s = TestScene.Start();
        s.Answer(body);
        Assert.True(s.Shown(Dialog));
        var report = Assert.Single(s.ErrorReports);
        Assert.StartsWith("action=logError&error=", report, StringComparison.Ordinal);
        // WithoutR drops the r pair, whose value is random and cannot be compared.
        Assert.EndsWith("&session=s1&player=p1&game=9", report.WithoutR(), StringComparison.Ordinal);
        Assert.Equal("action=updateStatus&session=s1&player=p1&game=9", TestScene.Query(s.NextRequest()).WithoutR());
    }

    [Fact]
    public void An_unknown_event_after_a_known_one_keeps_the_first_and_drops_the_rest()
    {
        var s = TestScene.Start();
        // The capital S makes the name unknown, because event names are matched by case. Timed(7)
        // before it takes effect and Timed(9) after it does not.
        s.Answer("[" + Timed(7) + ",{\"event1\":\"SpotSeizedG\",\"data\":{}}," + Timed(9) + "]");
        Assert.Equal(7, s.Controller<ProfileTimedPController>().profileTime);
        Assert.Contains("no such event: SpotSeizedG", s.Log.Lines);
        Assert.StartsWith("no such event: SpotSeizedG ", s.Text(ErrorText), StringComparison.Ordinal);
        Assert.Single(s.ErrorReports);
        Assert.StartsWith("action=logError&error=no+such+event%3a+SpotSeizedG+", s.ErrorReports.Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_event_without_a_name_is_an_unknown_event()
    {
        var s = TestScene.Start();
        s.Answer("""[{"data":{}}]""");
        // The missing name leaves nothing after the colon, and the lookup fails as it does for an
        // unknown name.
        Assert.Contains("no such event: ", s.Log.Lines);
        Assert.Single(s.ErrorReports);
    }

    [Fact]
    public void A_failure_inside_a_handler_shows_message_blank_trace()
    {
        var s = TestScene.Start();
        s.Answer("[" + Timed(4) + """,{"event1":"spotSeizedG","data":{"number":9}}""" + "," + Timed(8) + "]");
        Assert.Equal(4, s.Controller<ProfileTimedPController>().profileTime);
        var text = s.Text(ErrorText)!;
        Assert.Contains(" at ", text, StringComparison.Ordinal);
        // The trace has to name the failing handler, so a report can be followed to its origin.
        Assert.Contains(nameof(SpotSeizedGController), text, StringComparison.Ordinal);
        Assert.Single(s.ErrorReports);
        s.Answer("[" + Timed(5) + "]");
        Assert.Equal(5, s.Controller<ProfileTimedPController>().profileTime);
    }

    [Fact]
    public void Each_failure_sends_its_own_report_and_overwrites_the_text()
    {
        var s = TestScene.Start();
        s.Transport.ErrorLog("first");
        s.Transport.ErrorLog("second");
        Assert.Equal("second", s.Text(ErrorText));
        Assert.Equal(2, s.ErrorReports.Count());
    }

    [Fact]
    public void The_answer_to_an_error_report_is_never_read()
    {
        var s = TestScene.Start();
        s.Transport.ErrorLog("x");
        var report = s.Http.Sent.Single(ScriptedHttp.IsErrorReport);
        // The body holds a valid event and an unknown one, so reading it would show up as
        // profileTime 3 or as a second report.
        report.Succeed(200, "[" + Timed(3) + ",{\"event1\":\"nope\"}]");
        s.Advance(1);
        Assert.Equal(0, s.Controller<ProfileTimedPController>().profileTime);
        Assert.Single(s.ErrorReports);
        Assert.DoesNotContain("no such event: nope", s.Log.Lines);
    }

    [Fact]
    public void A_failed_error_report_is_dropped()
    {
        var s = TestScene.Start();
        s.Transport.ErrorLog("x");
        s.Http.Sent.Single(ScriptedHttp.IsErrorReport).FailNetwork("down");
        // Five seconds leave room for a retry or a follow-up report; neither may appear, and the
        // failure is just logged.
        s.Advance(5);
        Assert.Single(s.ErrorReports);
        Assert.Contains("down", s.Log.Lines);
    }

    [Fact]
    public void The_servers_own_error_is_shown_and_not_reported()
    {
        var s = TestScene.Start();
        s.Answer("""[{"event1":"applicationMistakenP","data":{"error":"Стол закрыт"}}]""");
        Assert.True(s.Shown(Dialog));
        Assert.Equal("Стол закрыт", s.Text(ErrorText));
        // The text came from the server, so the usual logError report is left out.
        Assert.Empty(s.ErrorReports);
        Assert.Equal("action=updateStatus&session=s1&player=p1&game=9", TestScene.Query(s.NextRequest()).WithoutR());
    }
}

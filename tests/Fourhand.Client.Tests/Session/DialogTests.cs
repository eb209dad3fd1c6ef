/*
 * Exercises the error and quit dialogs that lie over the game: reloading, closing, quitting,
 * saving a report, layout and the blocking of touches. Transport.ErrorLog opens the error dialog
 * with a given text, and taps or the back key then act on it. The application and the report store
 * are scripted, so the tests count reloads and quits and finish or fail each save themselves.
 * Advance and Frame move the scene on so that results can show.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Session;

public class DialogTests
{
    private const string Panel = "alerts/errorDialog/panel";

    [Fact]
    public void Reloading_starts_over_with_a_new_transport_and_ends_the_old_routines()
    {
        var s = TestScene.Start();
        var oldScene = s.Scene;
        var oldTransport = s.Transport;
        // Kept from before the reload so that it can be answered late.
        var oldPoll = s.NextRequest();
        // A queued action and an open error dialog give the old session something that could leak
        // into the new one; the checks below want both gone.
        oldTransport.SetActionParams(ActionParams.Action("leaveGame"));
        oldTransport.ErrorLog("x");

        s.Tap(Panel + "/reload");

        Assert.Equal(1, s.App.Reloads);
        Assert.NotSame(oldScene, s.Scene);
        Assert.Equal(0, oldScene.Routines.Count);
        var t = s.Transport;
        Assert.NotSame(oldTransport, t);
        Assert.Empty(t.actions);
        Assert.Equal((null, null, null), (t.sessionId, t.playerId, t.gameId));
        Assert.False(s.Shown("alerts/errorDialog"));
        Assert.Contains("/index.mobile.php?p=dev-1&", s.NextRequest().Url, StringComparison.Ordinal);

        // What the old scene had in flight reaches nothing.
        oldPoll.Succeed(200, """[{"event1":"selectorEnteredP","data":{"sessionId":"old"}}]""");
        // Gives the late answer a second in which it could still be handled; the new session id
        // must stay unset.
        s.Advance(1);
        Assert.Null(t.sessionId);
    }

    [Fact]
    public void The_back_key_asks_before_quitting_from_any_screen()
    {
        var s = TestScene.Start();
        s.Scene.Frame(backPressed: true);
        Assert.True(s.Shown("alerts/quitDialog"));
        s.Tap("alerts/quitDialog/panel/stay");
        Assert.Equal(0, s.App.Quits);
        // With the error dialog open, the back key must still bring up the quit question.
        s.Transport.ErrorLog("x");
        s.Scene.Frame(backPressed: true);
        s.Tap("alerts/quitDialog/panel/quit");
        Assert.Equal(1, s.App.Quits);
        var fresh = TestScene.Fresh();
        fresh.Scene.Frame(backPressed: true);
        Assert.True(fresh.Shown("alerts/quitDialog"));

        // Where there is no quit dialog, the back key quits at once.
        s.Controller<GameController>().quitDialog = null;
        s.Scene.Frame(backPressed: true);
        Assert.Equal(2, s.App.Quits);
    }

    [Fact]
    public void The_error_dialog_closes_on_a_tap_and_on_a_press_only_where_there_is_a_trigger()
    {
        var s = TestScene.Start();
        // Presses the middle of an element without releasing, which sets it apart from a full tap.
        void Down(string path)
        {
            var r = s.E(path).Rect;
            s.Scene.PointerDown(r.X + r.W / 2, r.Y + r.H / 2);
        }

        s.Transport.ErrorLog("x");
        // A press alone does not trigger ok, while close further down reacts to the press itself.
        Down(Panel + "/ok");
        Assert.True(s.Shown("alerts/errorDialog"));
        s.Tap(Panel + "/ok");
        Assert.False(s.Shown("alerts/errorDialog"));

        s.Transport.ErrorLog("y");
        Down(Panel + "/close");
        Assert.False(s.Shown("alerts/errorDialog"));
    }

    [Fact]
    public void The_error_dialog_saves_a_report_once_at_a_time_and_says_where_it_went_or_why_not()
    {
        var s = TestScene.Start();
        s.Transport.ErrorLog("x");
        s.Tap(Panel + "/saveReport");
        // This tap comes while the first save is pending and must not ask for another.
        s.Tap(Panel + "/saveReport");
        var first = Assert.Single(s.Reports.Asked);
        Assert.Equal("Сохраняю отчёт…", s.Text(Panel + "/reportNote"));
        first.Succeed("/home/o/.config/fourhand/reports/report-1");
        s.Advance(0.1);
        Assert.Equal("Отчёт сохранён в папке /home/o/.config/fourhand/reports/report-1", s.Text(Panel + "/reportNote"));

        s.Tap(Panel + "/saveReport");
        s.Reports.Asked[1].Fail("No space left on device");
        s.Advance(0.1);
        Assert.Equal("Отчёт не сохранён: No space left on device", s.Text(Panel + "/reportNote"));
        Assert.True(s.Shown("alerts/errorDialog"));

        // A disk that never finishes the write is given up on, and the button works again.
        s.Tap(Panel + "/saveReport");
        // Goes just past Patience, so the third save, which is never answered, is reported as
        // unfinished.
        s.Advance(SaveReportController.Patience + 0.1);
        Assert.Equal("Отчёт не сохранён: запись не закончилась", s.Text(Panel + "/reportNote"));
        s.Tap(Panel + "/saveReport");
        // Four in all: saved, failed, timed out, and this retry, which goes through because the
        // timeout freed the button.
        Assert.Equal(4, s.Reports.Asked.Count);
        s.Reports.Asked[3].Fail("No space left on device");
        s.Advance(0.1);

        s.Tap(Panel + "/ok");
        // A new error opens the dialog with a blank note, so the failure text of the last save
        // does not carry over.
        s.Transport.ErrorLog("y");
        s.Advance(0.1);
        Assert.Equal("", s.Text(Panel + "/reportNote"));
    }

    [Fact]
    public void The_error_dialog_fits_a_short_message_and_takes_the_whole_panel_for_a_long_report()
    {
        string[] Parts = ["ok", "reload", "quit", "saveReport", "reportNote", "close", "errorText"];
        var s = TestScene.Start();
        Rect Of(string name) => s.E(Panel + "/" + name).Rect;
        bool Inside(Rect inner, Rect outer) =>
            inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.W <= outer.X + outer.W && inner.Y + inner.H <= outer.Y + outer.H;

        s.Transport.ErrorLog("HTTP 500");
        s.Scene.Frame();
        var small = s.E(Panel).Rect;
        Assert.True(small.H < 300, small.ToString());
        foreach (var control in Parts) Assert.True(Inside(Of(control), small), control);
        // y grows downwards, so the message has to end before the note line starts.
        Assert.True(Of("errorText").Y + Of("errorText").H <= Of("reportNote").Y);

        // Thirty long lines need more room than the dialog has: it stops at a height of 480, and
        // its controls must still lie inside.
        s.Transport.ErrorLog("boom\n\n" + string.Join("\n", Enumerable.Repeat("   at Fourhand.Client.Somewhere.Deep.Inside(String path) in /src/File.cs:line 42", 30)));
        s.Scene.Frame();
        Assert.Equal(480f, s.E(Panel).Rect.H);
        foreach (var control in Parts) Assert.True(Inside(Of(control), s.E(Panel).Rect), control);
    }

    [Fact]
    public void The_error_dialog_quits_on_request()
    {
        var s = TestScene.Start();
        s.Transport.ErrorLog("x");
        s.Tap(Panel + "/quit");
        Assert.Equal(1, s.App.Quits);
    }

    [Fact]
    public void The_error_dialog_shields_the_view_beneath()
    {
        var s = TestScene.Start(atTable: false);
        s.Transport.ErrorLog("x");
        var hit = s.Scene.HitTest(640, 40);
        Assert.NotNull(hit);
        // A path within the dialog means the touch ends there and does not reach the lobby
        // beneath.
        Assert.StartsWith("alerts/errorDialog", hit.Path, StringComparison.Ordinal);
    }
}

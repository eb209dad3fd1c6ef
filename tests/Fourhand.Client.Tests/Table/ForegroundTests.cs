using Fourhand.Client.Engine;
using Fourhand.Client.Scoring;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Table;

/// <summary>
/// What lies on top of the table. A question whose countdown runs is always seen and answered
/// whatever else is open, whichever came first; a result is never closed unseen; keys go to the
/// question. Each case is a question and something else that is open, in both orders.
/// </summary>
public class ForegroundTests
{
    /// <summary>A question: what brings it, its dialog, the key that answers it and what that answer queues.</summary>
    public sealed record Question(string Name, string Event, string Dialog, Key Answer, string? Queues);

    public static readonly Question[] Questions =
    [
        new("seat", Ev("confirmSpotAbilityP", """{"spot":1}"""), "playGround/confirmDialog", Key.Enter, "action=confirmSpot"),
        new("shuffle", Ev("shuffleCardsAbilityP"), "playGround/shuffleCardsDialog", Key.Yes, "shuffle=1&action=giveShift"),
        new("cut", Ev("shiftDeckAbilityP"), "playGround/shiftDeckDialog", Key.Yes, "shift=1&action=shiftDeck"),
        new("single trump", Ev("singleTrumpGivenP", """{"deck":9,"card":41,"number":2}"""), "playGround/exchangeOutDialog", Key.No, "card=41&out=0&action=exchangeOut"),
        new("exchange", Ev("exchangeOutP", """{"spot":3,"cards":[{"card":101,"number":1,"deck":1}]}"""), "playGround/exchangeInDialog", Key.No, "exchange=0&card=0&action=exchangeIn"),
        new("raise", Ev("partnerRaisedP", """{"rating":5}"""), "playGround/partnerRaisedDialog", Key.No, null),
    ];

    /// <summary>
    /// Something else on the table: how it comes, its element, whether it is a result that must come
    /// back, and for the error dialog the start of what the strip beside the question tells at once.
    /// </summary>
    public sealed record Other(string Name, Action<TestScene> Open, string Path, bool IsResult, string? Told = null);

    private const string Aside = "alerts/errorAside";

    public static readonly Other[] Others =
    [
        new("round result", s => s.Say(Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}""")), "playGround/gainDialog", true),
        new("game over", s => s.Say(Ev("stakeWonP", """{"glass":1100}"""), Ev("gameCompletedG")), "playGround/gameOver", true),
        new("score sheet", s => s.E("playGround/scoreSheetDialog").Show(), "playGround/scoreSheetDialog", false),
        new("chat", s => s.E("playGround/messageDialog").Show(), "playGround/messageDialog", false),
        new("profile", s => s.E("playGround/playerInfoDialog").Show(), "playGround/playerInfoDialog", false),
        new("message", s => s.E("playGround/simpleErrorDialog").Show(), "playGround/simpleErrorDialog", false),
        new("give up", s => s.E("playGround/giveUpDialog").Show(), "playGround/giveUpDialog", false),
        new("refusal", s => s.Say(Ev("applicationMistakenP", """{"error":"Сейчас это сделать нельзя."}""")), "alerts/errorDialog", false, "Ошибка: Сейчас это сделать нельзя."),
        new("failure", s => s.Say(Ev("noSuchEventG")), "alerts/errorDialog", false, "Ошибка: no such event: noSuchEventG"),
    ];

    public static TheoryData<string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var q in Questions)
            foreach (var o in Others)
            {
                data.Add(q.Name, o.Name, true);
                data.Add(q.Name, o.Name, false);
            }
        return data;
    }

    private static TestScene Seated()
    {
        var s = TestScene.Start();
        s.Say(Ev("spotSeizedG", """{"number":1,"player":{"first_name":"Оля"}}"""), Ev("spotSeizedG", """{"number":2,"player":{"first_name":"Иван"}}"""),
            Ev("spotSeizedG", """{"number":3,"player":{"first_name":"Пётр"}}"""), Ev("spotSeizedG", """{"number":4,"player":{"first_name":"Анна"}}"""),
            Ev("spotSeizedP", """{"number":1}"""), Card(1, 1, 101), Card(2, 2, 102));
        s.Scene.Frame();
        return s;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_question_is_seen_and_answered_whatever_else_is_open(string question, string other, bool otherFirst)
    {
        var q = Questions.Single(x => x.Name == question);
        var o = Others.Single(x => x.Name == other);
        var s = Seated();
        if (otherFirst) o.Open(s);
        s.Say(q.Event);
        if (!otherFirst) o.Open(s);
        s.Scene.Frame();

        AssertOnTop(s, q.Dialog);
        AssertCapsOnlyWithin(s, q.Dialog);
        // The result is not closed under the question: it waits beneath it, its time stopped, and
        // nothing of it covers the question.
        // The game's end is told beside the next seat question instead, so it has been seen when it goes.
        var toldBeside = q.Name == "seat" && o.Name == "game over" && otherFirst;
        if (o.IsResult && !toldBeside) Assert.True(s.Controllers.Components.OfType<Fourhand.Client.Session.IHeldResult>().Single(r => r.ResultPanel.Path == o.Path).Held);
        // What went wrong is read at once above the question; the dialog itself waits.
        if (o.Told != null)
        {
            Assert.False(s.Shown(o.Path));
            Assert.True(s.Shown(Aside));
            Assert.StartsWith(o.Told, s.Text(Aside), StringComparison.Ordinal);
        }

        if (o.Name == "chat" && otherFirst)
        {
            // He was typing in the chat when it came: what he typed on is not taken as his answer.
            Assert.True(s.Key(q.Answer));
            Assert.True(s.Shown(q.Dialog));
            Assert.Empty(s.Queued);
            s.Advance(Fourhand.Client.Engine.Scene.AnswerGuard);
        }
        Assert.True(s.Key(q.Answer));
        Assert.False(s.Shown(q.Dialog));
        if (q.Queues != null) Assert.Contains(q.Queues, s.Queued);
        Assert.DoesNotContain("action=leaveGame", s.Queued);

        // With nothing timed left, the result is seen; a panel the player opened is still there.
        s.Scene.Frame();
        if (toldBeside)
        {
            Assert.StartsWith("Вы победили!", s.Text("playGround/confirmDialog/panel/lastGame"), StringComparison.Ordinal);
            return;
        }
        if (q.Name == "exchange")
        {
            // Declining closes the marks too: nothing of the exchange waits any more.
            Assert.False(s.Shown("playGround/hand/card1/exchange"));
        }
        Assert.True(s.Shown(o.Path));
        AssertCapsOnlyWithin(s, o.Path);
        Assert.False(s.Shown(Aside));
        // Only the client's own failure is reported back; a refusal is the server's word.
        Assert.Equal(o.Name == "failure", s.ErrorReports.Any());
    }

    [Fact]
    public void The_tables_key_caps_show_only_while_no_dialog_takes_the_keys()
    {
        var s = Seated();
        string[] table = ["playGround/hand/card1/keyHint", "playGround/header/messageButton/keyHint", "playGround/header/scoreButton/keyHint"];
        Assert.All(table, p => Assert.True(s.Shown(p), p));
        Others[0].Open(s);
        s.Scene.Frame();
        Assert.All(table, p => Assert.False(s.Shown(p), p));
        Assert.True(s.Shown("playGround/gainDialog/panel/ok/keyHint"));
        Assert.True(s.Key(Key.Enter));
        s.Scene.Frame();
        Assert.All(table, p => Assert.True(s.Shown(p), p));
    }

    /// <summary>A key cap shows only where its key acts: on the topmost dialog, none beneath it and none on the table.</summary>
    private static void AssertCapsOnlyWithin(TestScene s, string dialog)
    {
        var caps = s.Scene.All.Where(e => e.Name == "keyHint").ToList();
        var shown = caps.Where(e => e.ShownInTree).Select(e => e.Path).ToList();
        Assert.All(shown, p => Assert.StartsWith(dialog + "/", p, StringComparison.Ordinal));
        if (caps.Any(e => e.Path.StartsWith(dialog + "/", StringComparison.Ordinal))) Assert.NotEmpty(shown);
    }

    public static TheoryData<string> QuestionNames() => new(Questions.Select(q => q.Name));

    [Theory]
    [MemberData(nameof(QuestionNames))]
    public void The_connection_lost_under_a_question_is_told_beside_it(string question)
    {
        var s = Seated();
        s.Say(Questions.Single(x => x.Name == question).Event);
        s.FailNetwork();
        s.Scene.Frame();
        Assert.True(s.Shown("alerts/offlineBanner"));
        AssertOnTop(s, Questions.Single(x => x.Name == question).Dialog);
    }

    [Theory]
    [MemberData(nameof(QuestionNames))]
    public void The_quit_question_never_lies_over_a_running_one(string question)
    {
        var q = Questions.Single(x => x.Name == question);
        const string quit = "alerts/quitDialog";

        // He asked to quit and a question comes: it lies on top, and the quit question waits for its answer.
        var s = Seated();
        s.Key(Key.Back);
        s.Scene.Frame();
        Assert.True(s.Shown(quit));
        s.Say(q.Event);
        AssertOnTop(s, q.Dialog);
        Assert.False(s.Shown(quit));
        Assert.True(s.Key(q.Answer));
        s.Scene.Frame();
        Assert.True(s.Shown(quit));

        // Escape while a question runs brings no quit question over it (the raise question closes on Escape).
        var t = Seated();
        t.Say(q.Event);
        t.Key(Key.Back);
        t.Scene.Frame();
        Assert.False(t.Shown(quit));
        if (q.Name != "raise")
        {
            AssertOnTop(t, q.Dialog);
            Assert.True(t.Key(q.Answer));
            t.Scene.Frame();
            Assert.False(t.Shown(quit));
        }
        Assert.Equal(0, t.App.Quits);
    }

    [Fact]
    public void A_result_steps_out_of_the_way_of_the_players_turn_and_comes_back_after_his_move()
    {
        var s = Seated();
        s.Say(Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}"""));
        s.Pass(2);
        Assert.True(s.Shown("playGround/gainDialog"));

        // His turn: the result must not cover his hand or his seat's countdown.
        s.Say(Ev("moveDefinedG", """{"spot":1,"time":30}"""), Ev("putCardAbilityP", """{"number":2}"""));
        Assert.False(s.Shown("playGround/gainDialog"));
        AssertNotCovered(s, "playGround/seat1/spot/timer");
        s.Key(Key.Right);
        Assert.False(s.Shown("playGround/gainDialog"));
        s.Key(Key.Enter);
        Assert.Contains("card=102&action=putCard", s.Queued);

        // His card is played: the result is back at once for what it had left, and at least a while.
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Pass(RoundScoredGController.ShownFor - 2 - 1);
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Pass(2);
        Assert.False(s.Shown("playGround/gainDialog"));
    }

    [Fact]
    public void The_last_round_of_a_game_is_told_on_the_game_over_panel_and_the_game_over_beside_the_next_seat_question()
    {
        var s = Seated();
        s.E("playGround/header/profile/glassText").Text = "1000";
        s.Say(Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}"""), Ev("roundLostG", """{"total1":13,"total2":9}"""),
            Ev("stakeWonP", """{"glass":1100}"""), Ev("gameCompletedG"));
        Assert.True(s.Shown("playGround/gameOver"));
        Assert.False(s.Shown("playGround/gainDialog"));
        Assert.Equal("Мы 13 : 9 Они", s.Text("playGround/gameOver/score"));
        Assert.Equal("Последняя раздача: очки 85 : 35, получено +2 : 0", s.Text("playGround/gameOver/round"));

        s.Pass(3);
        s.Say(Ev("confirmSpotAbilityP", """{"spot":1}"""));
        AssertOnTop(s, "playGround/confirmDialog");
        Assert.Equal("Вы победили! · Мы 13 : 9 Они · Выигрыш: +100 фишек", s.Text("playGround/confirmDialog/panel/lastGame"));
    }

    [Theory]
    [InlineData(1, "партнёр Пётр сдался", "Победили соперники")]
    [InlineData(2, "соперник Иван сдался", "Вы победили!")]
    public void The_game_over_panel_says_who_gave_the_game_up(int givenBy, string reason, string winner)
    {
        var s = Seated();
        s.E("playGround/header/profile/glassText").Text = "1000";
        var partner = givenBy == 1 ? 3 : 2;
        var own = givenBy == 1 ? "stakeLostP" : "stakeWonP";
        s.Say(Ev("roundScoredG", """{"total1":-1,"total2":0}"""), Ev("gameGivenG", "{\"spot\":" + partner + "}"),
            Ev(own, givenBy == 1 ? """{"glass":900}""" : """{"glass":1100}"""), Ev("gameCompletedG"));
        Assert.Equal(GameOver.Title + ": " + reason, s.Text("playGround/gameOver/title"));
        Assert.Equal(winner, s.Text("playGround/gameOver/winner"));
    }

    /// <summary>Nothing shown that is drawn after the question's panel, and not inside it, overlaps it.</summary>
    private static void AssertOnTop(TestScene s, string dialog)
    {
        Assert.True(s.Shown(dialog), dialog + " is not shown");
        var top = s.Scene.TopDialogPanel();
        Assert.NotNull(top);
        Assert.StartsWith(dialog, top.Path, StringComparison.Ordinal);
        AssertNotCovered(s, dialog + "/panel");
    }

    private static void AssertNotCovered(TestScene s, string path)
    {
        var e = s.E(path);
        Assert.True(e.ShownInTree, path + " is not shown");
        var order = s.Scene.DrawOrder();
        var at = order.ToList().IndexOf(e);
        for (var i = at + 1; i < order.Count; i++)
        {
            var x = order[i];
            if (IsWithin(x, e) || !Visible(x)) continue;
            Assert.False(Overlap(x.Rect, e.Rect), path + " is covered by " + x.Path);
        }
    }

    private static bool Visible(Element e) => e.Fill.A > 0 || !string.IsNullOrEmpty(e.Text) || e.Picture != null;

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var x = e; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}

/*
 * Checks what a table scene does as games and rounds start and end: which question or action the
 * exit control leads to, and what the score line shows. The tests feed events through Events, tap
 * or press keys, and compare the outgoing actions collected by Sent. The exit tests depend on
 * order, because the last start or completion event decides whether a tap asks first or leaves at
 * once.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Scoring.ScoringScene;

namespace Fourhand.Client.Tests.Scoring;

public class LifecycleTests
{
    private const string Exit = "playGround/header/exit";

    [Fact]
    public void The_exit_control_gives_the_game_up_only_while_one_runs_and_only_once_confirmed()
    {
        const string giveUp = "playGround/giveUpDialog";
        var s = AtTable();
        s.Events(Ev("gameCompletedS"));
        s.Tap(Exit);
        Assert.False(s.Shown(giveUp));
        s.Events(Ev("gameStartedS"));
        s.Tap(Exit);
        // Asking sends nothing; "Играть дальше" sends nothing either.
        Assert.True(s.Shown(giveUp));
        Assert.Equal(["action=leaveGame"], Sent(s));
        s.Tap(giveUp + "/panel/stay");
        Assert.Equal(["action=leaveGame"], Sent(s));
        s.Tap(Exit);
        s.Tap(giveUp + "/panel/giveUp");
        Assert.False(s.Shown(giveUp));
        s.Events(Ev("gameStartedS"));
        s.Tap(Exit);
        s.Tap(giveUp + "/panel/giveUp");
        s.Events(Ev("gameCompletedG"));
        s.Tap(Exit);
        s.Events(Ev("gameStartedS"), Ev("gameCompletedS"));
        s.Tap(Exit);
        // In order: left after the first completion, gave up once in each of two started games,
        // then left after gameCompletedG and again after gameCompletedS.
        Assert.Equal(["action=leaveGame", "action=giveGame", "action=giveGame", "action=leaveGame", "action=leaveGame"], Sent(s));
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void By_key_the_give_up_question_keeps_playing_on_Enter_N_and_Escape_and_gives_up_on_Y()
    {
        const string giveUp = "playGround/giveUpDialog";
        var s = AtTable();
        s.Events(Ev("gameStartedS"));
        foreach (var key in new[] { Key.Enter, Key.No, Key.Back })
        {
            s.Tap(Exit);
            Assert.True(s.Key(key));
            Assert.False(s.Shown(giveUp), key + " left the question open");
        }
        Assert.Empty(Sent(s));
        s.Tap(Exit);
        s.Key(Key.Yes);
        Assert.False(s.Shown(giveUp));
        Assert.Equal(["action=giveGame"], Sent(s));
    }

    /// <summary>
    /// Lists actions in the order they were made: requests already sent, then those still queued.
    /// Status polls are left out, and sent queries are cut at &amp;session so they compare equal to
    /// queued ones, which carry no session yet. A sent query without &amp;session would throw here.
    /// </summary>
    private static List<string> Sent(TestScene s) =>
        s.ActionQueries.Where(q => !q.StartsWith("action=updateStatus", StringComparison.Ordinal))
            .Select(q => q[..q.IndexOf("&session", StringComparison.Ordinal)])
            .Concat(s.Queued).ToList();

    [Theory]
    [InlineData("{}", "0 : 0")]
    [InlineData("""{"total1":3,"total2":11}""", "3 : 11")]
    public void A_game_start_writes_the_score_line(string data, string line)
    {
        var s = AtTable();
        // With no totals in the data both sides read as 0, so the line is still complete.
        s.Events(Ev("gameStartedG", data));
        Assert.Equal(line, s.Controller<Fourhand.Client.Scoring.GameStartedGController>().total.Text);
    }

    [Fact]
    public void The_score_line_is_the_one_the_round_results_write()
    {
        var s = AtTable();
        Assert.Same(s.Controller<Fourhand.Client.Scoring.RoundLostGController>().total,
            s.Controller<Fourhand.Client.Scoring.GameStartedGController>().total);
    }

    [Fact]
    public void Stage_events_that_change_nothing_are_accepted()
    {
        var s = AtTable();
        var junk = """{"spot":9,"number":-3,"day":77,"glass":5}""";
        // stakeRaisedP comes last because a failing event stops the rest of its answer: the 40
        // shows that the eight before it got through.
        s.Events(Ev("gameEggedG", junk), Ev("gameGivenG", junk), Ev("gameStartedP", junk), Ev("roundStartedS", junk),
            Ev("roundStoppedG", junk), Ev("roundStoppedS", junk), Ev("respectPowerChangedP", junk), Ev("ratingChangedG", junk),
            Ev("stakeRaisedP", """{"stake":40}"""));
        Assert.Empty(s.ErrorReports);
        Assert.Equal("40", s.Text("playGround/stakePlace/stakeText"));
    }
}

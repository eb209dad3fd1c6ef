/*
 * Plays the shuffle and cut questions against a scripted server and a clock the tests move by
 * hand. Each opening must end in exactly one answer, sent either by a tap or by the countdown on
 * reaching zero. The tests open a dialog with an event, let time run with Pass, which also answers
 * the open polls, and compare the button's caption and the queries gathered by Answers. The later
 * tests turn to the surroundings: a round result lying beneath the question, and the events that
 * start a round and name its dealer and cutter.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

public class CountdownTests
{
    /// <summary>The shuffle and the cut dialog behave alike; each row names one of them.</summary>
    public static TheoryData<string, string, string, string> Dialogs => new()
    {
        { "shuffleCardsAbilityP", "playGround/shuffleCardsDialog", "shuffleButton", "giveShift" },
        { "shiftDeckAbilityP", "playGround/shiftDeckDialog", "shiftButton", "shiftDeck" },
    };

    /// <summary>
    /// Builds the query as Answers returns it, with the session part cut off: giveShift with 1
    /// gives "shuffle=1&amp;action=giveShift", while the other action carries its value as
    /// "shift=". 1 is yes and 0 is no.
    /// </summary>
    private static string Answer(string action, int value) =>
        (action == "giveShift" ? "shuffle=" : "shift=") + value + "&action=" + action;

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Left_alone_the_dialog_counts_down_and_answers_yes_after_twenty_seconds(string ev, string dialog, string button, string action)
    {
        var s = CardTable.Start();
        s.Say(Ev(ev));
        Assert.True(s.Shown(dialog));
        var caption = dialog + "/panel/" + button;
        // The count starts from 20, so the first full second shows 19 and the nineteenth shows 1.
        // Nothing may be sent during these steps.
        for (var left = 19; left >= 1; left--)
        {
            s.Pass(1);
            Assert.Equal("Да (" + left + ")", s.Text(caption));
            Assert.True(s.Shown(dialog));
            Assert.Empty(s.Answers(action));
        }
        // The twentieth second writes the 0, closes the dialog and sends the yes, all within one
        // step.
        s.Pass(1);
        Assert.Equal("Да (0)", s.Text(caption));
        Assert.False(s.Shown(dialog));
        Assert.Equal([Answer(action, 1)], s.Answers(action));
        // Longer than a whole countdown, so a second answer from one still running would show up
        // here.
        s.Pass(30);
        Assert.Single(s.Answers(action));
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void A_tap_closes_the_dialog_with_its_own_answer_and_the_countdown_sends_nothing(string ev, string dialog, string button, string action)
    {
        var s = CardTable.Start();
        s.Say(Ev(ev));
        // Five whole seconds have ended, hence 20 - 5 = 15. The sixth is half over, and the 0.6
        // passed after the tap carries it to its end.
        s.Pass(5.5);
        var caption = dialog + "/panel/" + button;
        Assert.Equal("Да (15)", s.Text(caption));
        s.Tap(dialog + "/panel/no");
        Assert.False(s.Shown(dialog));
        Assert.Equal([Answer(action, 0)], s.Answers(action));
        // The stopped countdown sees the tap when its second ends, writes its caption once more and ends.
        s.Pass(0.6);
        Assert.Equal("Да (14)", s.Text(caption));
        s.Pass(30);
        Assert.Equal("Да (14)", s.Text(caption));
        Assert.Equal([Answer(action, 0)], s.Answers(action));
    }

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Each_opening_gets_exactly_one_answer_even_when_openings_follow_closely(string ev, string dialog, string button, string action)
    {
        var s = CardTable.Start();
        // Opened, answered by a tap, and opened again before the first countdown noticed the tap.
        s.Say(Ev(ev));
        // Less than one second, so the first countdown has not yet woken when the tap and the
        // second opening arrive.
        s.Pass(0.6);
        s.Tap(dialog + "/panel/" + button);
        s.Say(Ev(ev));
        Assert.True(s.Shown(dialog));
        // Counted from the second opening, 12 of its 20 seconds are gone. The only answer so far
        // is the tap's, and the further 8.5 seconds bring the one due to the second opening.
        s.Pass(12);
        Assert.True(s.Shown(dialog));
        Assert.Equal([Answer(action, 1)], s.Answers(action));
        s.Pass(8.5);
        Assert.False(s.Shown(dialog));
        Assert.Equal([Answer(action, 1), Answer(action, 1)], s.Answers(action));

        // A second opening while the first still counts restarts the one countdown.
        s.Say(Ev(ev));
        // The two openings lie 10 seconds apart. After 15 more, the first would have run out at
        // 20, but the restarted count stands at 20 - 15 = 5.
        s.Pass(10);
        s.Say(Ev(ev));
        s.Pass(15);
        Assert.True(s.Shown(dialog));
        Assert.Equal("Да (5)", s.Text(dialog + "/panel/" + button));
        s.Pass(6);
        // One answer from the tap, one from the count that ran out, and one for the last two
        // openings together.
        Assert.Equal(3, s.Answers(action).Count);
    }

    [Fact]
    public void The_next_round_asks_above_a_result_dialog_left_open()
    {
        var s = CardTable.Start();
        s.Say(Ev("roundScoredG", """{"score1":60,"score2":60}"""), Ev("shuffleCardsAbilityP"));
        // Beneath the question, its time stopped.
        Assert.True(s.Controller<Fourhand.Client.Scoring.RoundScoredGController>().Held);
        s.Tap("playGround/shuffleCardsDialog/panel/no");
        Assert.Equal(["shuffle=0&action=giveShift"], s.Queued);
        // Answered: the result it stepped aside for is seen now.
        Assert.True(s.Shown("playGround/gainDialog"));
    }

    [Fact]
    public void The_round_start_names_the_dealer_clears_the_piles_and_the_cutter_is_named()
    {
        var s = CardTable.Start();
        s.Say(Ev("trickScoredG", """{"spot":1,"mount":1,"number":2}"""), Ev("trickScoredG", """{"spot":4,"mount":1,"number":3}"""));
        Assert.True(s.Shown("playGround/piles/pile4/trick1"));
        // Shown by hand, so that its being hidden below comes from the events that follow.
        s.E("playGround/stakePlace").Show();
        s.Say(Ev("roundStartedG", """{"spot":2,"time":30}"""), Ev("deckShiftedG"), Ev("giveCardsAbilityG"));
        Assert.False(s.E("playGround/piles/pile1/trick1").Shown);
        Assert.False(s.E("playGround/piles/pile4/trick1").Shown);
        Assert.False(s.E("playGround/stakePlace").Shown);
        Assert.Equal("Раздаю", s.Text("playGround/seat2/spot/message"));
        s.Pass(1);
        Assert.Equal("0 : 29", s.Text("playGround/seat2/spot/timer"));

        s.Say(Ev("shiftGivenG", """{"spot":1,"time":20}"""));
        Assert.Equal("Сдвигаю", s.Text("playGround/seat1/spot/message"));
        s.Pass(1);
        Assert.Equal("0 : 19", s.Text("playGround/seat1/spot/timer"));
        Assert.Empty(s.ErrorReports);
    }

    /// <summary>
    /// Spot 5 matches no seat, yet pile 3 is already empty when the error is reported, so the
    /// clearing must come before the seat is looked up. The card in the same answer never reaches
    /// the hand: a failing event stops those listed after it.
    /// </summary>
    [Fact]
    public void A_round_start_for_no_seat_fails_after_the_piles_were_cleared()
    {
        var s = CardTable.Start();
        s.Say(Ev("trickScoredG", """{"spot":3,"mount":1,"number":1}"""));
        s.Say(Ev("roundStartedG", """{"spot":5,"time":30}"""), Card(1, 1, 1));
        Assert.Single(s.ErrorReports);
        Assert.False(s.E("playGround/piles/pile3/trick1").Shown);
        Assert.False(s.Shown(Hand("card1")));
    }
}

/*
 * Plays short stretches of a game and checks that what the table says follows the current state:
 * chips and games in the seat question, step announcements in the bubbles, and the warning in the
 * quit question. Seated builds the common start, and Say hands the scene the events of one answer.
 * Ev comes from CardTable here, and its data is written with its own braces, unlike the Ev of
 * TableFixture.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Table;

/// <summary>What the table tells of each seat and of the program's own state, as it stands now.</summary>
public class StandingTests
{
    private static TestScene Seated()
    {
        // Seat n gets n * 100 chips and n games, so a value taken from the wrong seat shows in an
        // assert.
        var s = TestScene.Start();
        for (var n = 1; n <= 4; n++)
            s.Say(Ev("spotSeizedG", "{\"number\":" + n + ",\"glass\":" + n * 100 + ",\"played\":" + n + ",\"player\":{\"first_name\":\"И" + n + "\"}}"));
        s.Say(Ev("spotSeizedP", """{"number":1}"""));
        return s;
    }

    [Fact]
    public void After_a_game_the_seat_question_tells_each_seats_chips_and_games_as_they_stand()
    {
        var s = Seated();
        // The events carry new totals, not differences: seat 3 goes from 300 to 350 and seat 2
        // from 200 to 150. The completed game adds one to each count checked below, 3 to 4 and 2
        // to 3.
        s.Say(Ev("stakeWonG", """{"spot":3,"glass":350}"""), Ev("stakeLostG", """{"spot":2,"glass":150}"""), Ev("gameCompletedG"));
        s.Say(Ev("confirmSpotAbilityP", """{"spot":1}"""));
        const string panel = "playGround/confirmDialog/panel/";
        // Seen from seat 1 the partner is seat 3, and enemy1 is seat 2.
        Assert.Equal("Фишки: 350", s.Text(panel + "partner/glass"));
        Assert.Equal("Игр: 4", s.Text(panel + "partner/played"));
        Assert.Equal("Фишки: 150", s.Text(panel + "enemy1/glass"));
        Assert.Equal("Игр: 3", s.Text(panel + "enemy1/played"));
    }

    [Fact]
    public void A_bubble_that_announces_a_step_goes_when_the_step_is_done_and_a_chat_message_stays_its_time()
    {
        var s = Seated();
        s.Say(Ev("spotConfirmedG", """{"spot":2}"""), Ev("spotConfirmedG", """{"spot":3}"""));
        Assert.Equal("Готов", s.Text("playGround/seat2/spot/message"));
        // The next step clears the "Готов" left from the step before and puts its own announcement
        // at seat 4.
        s.Say(Ev("roundStartedG", """{"spot":4,"time":20}"""));
        Assert.Equal("", s.Text("playGround/seat2/spot/message"));
        Assert.Equal("Раздаю", s.Text("playGround/seat4/spot/message"));
        s.Say(Ev("moveTimedG", """{"spot":4,"time":17}"""), Ev("shiftGivenG", """{"spot":3,"time":20}"""));
        Assert.Equal("", s.Text("playGround/seat4/spot/message"));
        Assert.Equal("Сдвигаю", s.Text("playGround/seat3/spot/message"));

        // The timing event names the very seat that holds the chat message, and still must not
        // clear it.
        s.Say(Ev("messageSentG", """{"spot":3,"text":"удачи"}"""), Ev("moveTimedG", """{"spot":3,"time":15}"""));
        Assert.Equal("удачи", s.Text("playGround/seat3/spot/message"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_quit_question_warns_of_a_lost_game_only_while_one_runs_and_then_Enter_stays(bool running, bool warned)
    {
        var s = running ? Seated() : TestScene.Start(atTable: false);
        if (running) s.Say(Ev("gameStartedS"));
        s.Key(Fourhand.Client.Engine.Key.Back);
        Assert.True(s.Shown("alerts/quitDialog"));
        Assert.Equal(warned, s.Shown("alerts/quitDialog/panel/text"));
        s.Key(Fourhand.Client.Engine.Key.Enter);
        Assert.Equal(!running, s.App.Quits > 0);
        // With a game running, both must hold: the dialog is closed and nothing has quit. Without
        // one, the quit checked above already makes the right side false.
        Assert.Equal(running, s.Shown("alerts/quitDialog") == false && s.App.Quits == 0);
    }
}

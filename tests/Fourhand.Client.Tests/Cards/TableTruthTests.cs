/*
 * Checks that the scene gives way when the server decides something: a card played for the player,
 * a new table entered, a question settled, a stake changed. Each test starts from SeatedWithHand,
 * while Seat and Moved build the events whose numbers vary. A test first brings up the state that
 * has to go, then sends the deciding event and looks at what is left. Where a countdown could
 * still reply for the player, Pass lets time run and Answers shows whether a request was made.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

/// <summary>The table never goes out of step with the server.</summary>
public class TableTruthTests
{
    /// <summary>
    /// Gives the player his own seat. That seat decides which cardMovedG events take a card from
    /// his hand and which moveTimedG events close his questions.
    /// </summary>
    private static string Seat(int n) => Ev("spotSeizedP", "{\"number\":" + n + "}");

    /// <summary>
    /// Place n holds picture n and identifier 100 + n, so a picture number given to Moved also
    /// names the hand place it should empty. Tests choose another seat when seat and place numbers
    /// must not be confused.
    /// </summary>
    private static TestScene SeatedWithHand(int own = 1)
    {
        var s = CardTable.Start();
        s.Say(Seat(own), Card(1, 1, 101), Card(2, 2, 102), Card(3, 3, 103), Card(4, 4, 104));
        s.Advance(1);
        return s;
    }

    /// <summary>
    /// The default position 1 starts a new trick and so clears the table; pass 2 or more to add a
    /// card to the trick that lies there.
    /// </summary>
    private static string Moved(int spot, int deck, int position = 1) =>
        Ev("cardMovedG", "{\"position\":" + position + ",\"spot\":" + spot + ",\"deck\":" + deck + "}");

    [Fact]
    public void A_card_the_server_played_for_the_player_leaves_his_hand_and_resets_places_and_veils()
    {
        // Seat 3 plays picture 2, so a mix-up of seat and place would empty place 3 instead of
        // place 2.
        var s = SeatedWithHand(own: 3);
        s.Say(Ev("putCardAbilityP", """{"number":2}"""), Ev("putCardAbilityP", """{"number":3}"""),
            Ev("notPutCardAbilityP", """{"number":1}"""), Ev("notPutCardAbilityP", """{"number":4}"""));

        // His time ran out: the server played the card of place 2 (picture 2) for him.
        s.Say(Moved(3, 2), Ev("moveTimedG", """{"spot":3,"time":0}"""));

        // The event carries neither a place nor an identifier, so the card to remove is found by
        // its picture.
        Assert.False(s.Shown(Hand("card2")));
        Assert.True(s.Shown(Hand("card3")));
        Assert.Equal("card2", s.E("playGround/moves/move3").Picture!.Name);
        // The turn is over although he tapped nothing, so permissions and veils are reset just as
        // after his own play.
        for (var n = 1; n <= 4; n++)
        {
            Assert.False(s.E(Hand("card" + n)).Get<PutCardAction>().canMove);
            Assert.False(s.E(Hand("card" + n + "/blackout")).Shown);
        }
        // Place 3 was allowed before the server played, and a late tap on it must neither send a
        // request nor hide the card.
        s.Tap(Hand("card3"));
        Assert.Empty(s.Queued);
        Assert.True(s.Shown(Hand("card3")));
    }

    [Fact]
    public void Another_seats_card_with_the_same_picture_leaves_the_hand_alone()
    {
        var s = SeatedWithHand(own: 1);
        // The player sits at seat 1 and holds picture 3 himself; only a move from his own seat may
        // take a card from the hand.
        s.Say(Moved(2, 3));
        Assert.True(s.Shown(Hand("card3")));
    }

    [Fact]
    public void Entering_a_table_clears_everything_the_previous_one_left()
    {
        var s = SeatedWithHand();
        // Leaves a trace in each area checked below: hand, table, piles, stake, score, buttons,
        // turn mark and dialogs. Seat 2 plays at position 2, so seat 1's card stays on the table
        // beside it.
        s.Say(Ev("putCardAbilityP", """{"number":2}"""), Ev("notPutCardAbilityP", """{"number":1}"""),
            Moved(1, 1), Moved(2, 7, 2),
            Ev("trickScoredG", """{"spot":2,"mount":1,"number":2}"""),
            Ev("stakeRaisedP", """{"stake":200}"""),
            Ev("roundLostG", """{"total1":6,"total2":12}"""),
            Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}"""),
            Ev("noLadiesGivenP"), Ev("raiseStakeAbilityS"),
            Ev("moveDefinedG", """{"spot":4,"time":30}"""),
            Ev("shuffleCardsAbilityP"));
        // The result steps aside for the question, to come back after it.
        Assert.True(s.Controller<RoundScoredGController>().Held);

        // The old table's stake was 100 and had been raised to 200, so a header of 50 can only
        // come from this event.
        s.Say(Ev("gameEnteredP", """{"sessionId":"s1","playerId":"p1","game":12,"player":{"first_name":"Оля"},"stake":50,"variant":2}"""));

        for (var n = 1; n <= 8; n++) Assert.False(s.Shown(Hand("card" + n)));
        for (var n = 1; n <= 4; n++)
        {
            Assert.False(s.Shown("playGround/moves/move" + n));
            // Each of the four seats has a pile with eight trick places, and none may stay in
            // sight.
            Assert.All(Enumerable.Range(1, 8), k => Assert.False(s.Shown("playGround/piles/pile" + n + "/trick" + k)));
            Assert.False(s.Shown("playGround/seat" + n + "/turn"));
        }
        Assert.False(s.Shown("playGround/stakePlace"));
        Assert.Equal("Ставка: 50", s.Text("playGround/header/stakeText"));
        Assert.Equal("0 : 0", s.Text("playGround/header/total"));
        Assert.False(s.Shown("playGround/noLadiesButton"));
        Assert.False(s.Shown("playGround/showRaiseStakeButton"));
        // The "or" joins the three layer names into one pattern, so the two conditions after it
        // apply to all three: no visible element on these layers may block input.
        Assert.DoesNotContain(s.Scene.All, e => e.Layer is "Dialogs" or SceneRoots.Results or SceneRoots.Questions && e.BlocksInput && e.ShownInTree);
        Assert.False(s.Controller<RoundScoredGController>().Held);
        // Show reports false when there is no last trick to bring back, so the old table's trick
        // is forgotten too.
        Assert.False(s.Controller<LastTrick>().Show());

        // The shuffle question of the old table answers nothing by itself any more.
        s.Pass(25);
        Assert.Empty(s.Answers("giveShift"));
    }

    [Fact]
    public void Entering_a_table_leaves_nothing_of_the_old_one_to_answer_or_to_play()
    {
        var s = SeatedWithHand(own: 2);
        // Fills the other three seats and leaves three things open at once: a cut question, a
        // confirmation and the end of the game.
        s.Say(Ev("spotSeizedG", """{"number":1,"player":{"first_name":"А"}}"""), Ev("spotSeizedG", """{"number":3,"player":{"first_name":"Б"}}"""),
            Ev("spotSeizedG", """{"number":4,"player":{"first_name":"В"}}"""),
            Ev("putCardAbilityP", """{"number":2}"""), Ev("notPutCardAbilityP", """{"number":3}"""),
            Ev("confirmSpotAbilityP", """{"spot":2}"""), Ev("gameCompletedG"), Ev("shiftDeckAbilityP"));
        // The cut question comes after gameCompletedG in the same answer, and the end of the game
        // is held back behind it. Entering the new table must drop it, not show it once the
        // question closes.
        Assert.True(s.Controller<GameOver>().Held);
        Assert.True(s.Shown("playGround/shiftDeckDialog"));
        Assert.True(s.Shown("playGround/confirmDialog"));

        s.Say(Ev("gameEnteredP", """{"sessionId":"s1","playerId":"p1","game":12,"player":{"first_name":"Оля"},"stake":50,"variant":2}"""));

        Assert.False(s.Shown("playGround/shiftDeckDialog"));
        Assert.False(s.Shown("playGround/confirmDialog"));
        Assert.False(s.Shown("playGround/gameOver"));
        for (var n = 1; n <= 8; n++)
        {
            Assert.False(s.E(Hand("card" + n)).Get<PutCardAction>().canMove);
            Assert.False(s.E(Hand("card" + n + "/blackout")).Shown);
        }
        // Until the new table seats him, seat 1 is at the bottom again.
        Assert.Equal(0, s.Controller<Fourhand.Client.Session.SeatPlaces>().ownSeat);
        // The player sat at seat 2, which had turned the table; a greater Y is lower on the
        // screen, so seat 1 is back below seat 3.
        Assert.True(s.E("playGround/seat1/spot").Rect.Y > s.E("playGround/seat3/spot").Rect.Y);

        // Neither the cut nor the leave countdown of the old table answers for him at the new one.
        s.Pass(30);
        Assert.Empty(s.Answers("shiftDeck"));
        Assert.Empty(s.Answers("leaveGame"));
    }

    /// <summary>
    /// Each row names a dialog, the events that open it and the event that settles it. Opening
    /// events are joined by a comma so that one string can carry two of them through Say. Rows
    /// settled by moveTimedG first start seat 3's countdown, since a stop closes only the question
    /// its countdown belongs to; rows settled by an exchange event need no countdown.
    /// </summary>
    public static TheoryData<string, string, string> SettledQuestions => new()
    {
        { "shuffleCardsDialog", Ev("roundStartedG", """{"spot":3,"time":20}""") + "," + Ev("shuffleCardsAbilityP"), Ev("moveTimedG", """{"spot":3,"time":0}""") },
        { "shiftDeckDialog", Ev("shiftGivenG", """{"spot":3,"time":20}""") + "," + Ev("shiftDeckAbilityP"), Ev("moveTimedG", """{"spot":3,"time":0}""") },
        { "exchangeOutDialog", Ev("moveDefinedG", """{"spot":3,"time":30}""") + "," + Ev("singleTrumpGivenP", """{"deck":3,"card":103,"number":3}"""), Ev("moveTimedG", """{"spot":3,"time":0}""") },
        { "exchangeOutDialog", Ev("singleTrumpGivenP", """{"deck":3,"card":103,"number":3}"""), Ev("exchangeOutG", """{"spot":3}""") },
        { "exchangeInDialog", Ev("exchangeOutP", """{"cards":[{"card":101,"number":1}]}"""), Ev("exchangeInG", """{"exchangeSpot":1,"spot":3}""") },
        { "exchangeInDialog", Ev("moveDefinedG", """{"spot":3,"time":30}""") + "," + Ev("exchangeOutP", """{"cards":[{"card":101,"number":1}]}"""), Ev("moveTimedG", """{"spot":3,"time":0}""") },
    };

    [Fact]
    public void A_stop_or_an_exchange_closes_only_the_question_it_settles()
    {
        var s = SeatedWithHand(own: 3);
        // He cuts; his stopped shuffle countdown of before tells nothing about the cut.
        s.Say(Ev("roundStartedG", """{"spot":3,"time":20}"""), Ev("moveTimedG", """{"spot":3,"time":12}"""),
            Ev("shiftGivenG", """{"spot":3,"time":20}"""), Ev("shiftDeckAbilityP"), Ev("shuffleCardsAbilityP"));
        // The shuffle countdown was already stopped at 12, so this stop belongs to the cut: the
        // cut question closes and the shuffle question stays.
        s.Say(Ev("moveTimedG", """{"spot":3,"time":5}"""));
        Assert.False(s.Shown("playGround/shiftDeckDialog"));
        Assert.True(s.Shown("playGround/shuffleCardsDialog"));
        // Answers the shuffle question still open before the exchange is tried.
        s.Key(Fourhand.Client.Engine.Key.No);

        // Another pair's exchange is answered: his own exchange question stays.
        s.Say(Ev("moveDefinedG", """{"spot":3,"time":30}"""), Ev("exchangeOutP", """{"cards":[{"card":101,"number":1}]}"""),
            Ev("exchangeInG", """{"exchangeSpot":2,"spot":4}"""));
        Assert.True(s.Shown("playGround/exchangeInDialog"));
        // This exchange names seat 3, the player's own, where the one before named seats 2 and 4;
        // so now his question closes.
        s.Say(Ev("exchangeInG", """{"exchangeSpot":1,"spot":3}"""));
        Assert.False(s.Shown("playGround/exchangeInDialog"));
        Assert.Empty(s.ErrorReports);
    }

    [Theory, MemberData(nameof(SettledQuestions))]
    public void A_question_the_server_settles_closes_on_its_settling_event(string dialog, string asked, string settled)
    {
        var s = SeatedWithHand(own: 3);
        s.Say(asked);
        Assert.True(s.Shown("playGround/" + dialog));
        s.Say(settled);
        Assert.False(s.Shown("playGround/" + dialog));
        // Longer than the 20 seconds given in the shuffle and cut rows, so a countdown that
        // outlived its dialog would have sent its answer by now.
        s.Pass(25);
        Assert.Empty(s.Answers("giveShift"));
        Assert.Empty(s.Answers("shiftDeck"));
    }

    [Fact]
    public void Exchange_marks_go_when_the_exchange_is_settled_and_another_seats_stop_closes_nothing()
    {
        var s = SeatedWithHand(own: 3);
        s.Say(Ev("exchangeOutP", """{"cards":[{"card":101,"number":1},{"card":102,"number":2}]}"""));
        // The marks on the offered cards appear once the player asks to see them, so the button
        // has to be tapped before they can be checked.
        s.Tap("playGround/exchangeInDialog/panel/exchangeInShowButton");
        Assert.True(s.Shown(Hand("card1/exchange")));
        // Seat 2's clock has stopped, not his, so his exchange is still open and the marks stay.
        s.Say(Ev("moveTimedG", """{"spot":2,"time":4}"""));
        Assert.True(s.Shown(Hand("card1/exchange")));
        // His own exchange is settled, and both marked cards lose their marks, not just the first.
        s.Say(Ev("exchangeInG", """{"exchangeSpot":1,"spot":3}"""));
        Assert.False(s.Shown(Hand("card1/exchange")));
        Assert.False(s.Shown(Hand("card2/exchange")));
    }

    [Fact]
    public void The_header_tells_the_raised_stake_and_the_tables_own_again_at_the_next_round()
    {
        var s = SeatedWithHand();
        Assert.Equal("Ставка: 100", s.Text("playGround/header/stakeText"));
        s.Say(Ev("stakeRaisedP", """{"stake":200}"""));
        Assert.Equal("Ставка: 200", s.Text("playGround/header/stakeText"));
        Assert.Equal("200", s.Text("playGround/stakePlace/stakeText"));
        // This event carries no stake, so the 100 must have been kept from the table while 200 was
        // shown. A raise lasts for one round only.
        s.Say(Ev("roundStartedG", """{"spot":2,"time":20}"""));
        Assert.Equal("Ставка: 100", s.Text("playGround/header/stakeText"));
        Assert.False(s.Shown("playGround/stakePlace"));
    }
}

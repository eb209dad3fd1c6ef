/*
 * Follows a tapped card while its play is unconfirmed. A cardMovedG with the same picture settles
 * it, applicationMistakenP returns it to the hand, and a cardMovedG with another picture returns
 * it and takes that other card instead. Each test begins with OwnTurn, plays by tap or by keys,
 * and then delivers the server's word with Say or cuts the line with FailNetwork. While the play
 * is pending, the hand place is hidden and the card at the seat's move place carries a pending
 * mark.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

/// <summary>The player's own card from his tap to the server's word: on its way at once, settled or given back.</summary>
public class PendingCardTests
{
    private const string Move = "playGround/moves/move1";

    /// <summary>
    /// Seats the player at seat 1 and deals places 1 to 3, where place n holds picture n and
    /// identifier 100 + n. Places 2 and 3 may be played and place 1 is veiled, so a test can tell
    /// the three apart.
    /// </summary>
    private static TestScene OwnTurn()
    {
        var s = CardTable.Start();
        s.Say(Ev("spotSeizedP", """{"number":1}"""), Card(1, 1, 101), Card(2, 2, 102), Card(3, 3, 103));
        // The deal has to finish first, or a position read in the hand would be that of a card
        // still gliding.
        s.Advance(1);
        s.Say(Ev("moveDefinedG", """{"spot":1,"time":30}"""), Ev("putCardAbilityP", """{"number":2}"""), Ev("putCardAbilityP", """{"number":3}"""),
            Ev("notPutCardAbilityP", """{"number":1}"""));
        return s;
    }

    [Fact]
    public void A_tapped_card_glides_to_the_table_at_once_and_lies_there_marked_until_the_server_moves_it()
    {
        var s = OwnTurn();
        // Read before the tap, while the card still rests in the hand; it is the lower bound of
        // the glide checked below.
        var handY = s.E(Hand("card2")).Rect.Y;
        s.Tap(Hand("card2"));
        Assert.Equal(["card=102&action=putCard"], s.Queued);
        Assert.False(s.Shown(Hand("card2")));
        Assert.True(s.Shown(Move));
        Assert.True(s.Shown(Move + "/pending"));
        Assert.Same(s.E(Hand("card2")).Picture, s.E(Move).Picture);

        // Under way before the request has even left.
        var home = s.Controller<Fourhand.Client.Session.SeatPlaces>().MoveHome(1);
        s.Advance(0.1);
        var y = s.E(Move).Rect.Y;
        // Y grows downward and the table lies above the hand, so a card under way is strictly
        // between the two heights, at least 1 away from either end.
        Assert.InRange(y, home.Y + 1, handY - 1);
        Assert.Equal(["card=102&action=putCard"], s.Queued);

        s.Say(Ev("cardMovedG", """{"position":1,"spot":1,"deck":2}"""));
        Assert.True(s.Shown(Move));
        Assert.False(s.Shown(Move + "/pending"));
        s.Advance(1);
        // The server's move confirms the card where it was heading, and the glide still ends
        // exactly at the seat's home.
        Assert.Equal(home, s.E(Move).Rect);
        Assert.False(s.Shown(Hand("card2")));
    }

    [Fact]
    public void A_refused_card_goes_back_to_the_hand_as_playable_as_it_was()
    {
        var s = OwnTurn();
        s.Tap(Hand("card2"));
        // The tap had disallowed all places, so the refusal has to bring back more than the card:
        // places 2 and 3 are playable again and place 1 has its veil.
        s.Say(Ev("applicationMistakenP", """{"error":"Этой картой ходить нельзя."}"""));
        Assert.False(s.Shown(Move));
        Assert.True(s.Shown(Hand("card2")));
        Assert.True(s.E(Hand("card2")).Get<PutCardAction>().canMove);
        Assert.True(s.E(Hand("card3")).Get<PutCardAction>().canMove);
        Assert.True(s.Shown(Hand("card1/blackout")));

        // The turn is still his: the keys can play again.
        s.Tap("alerts/errorDialog/panel/ok");
        s.Key(Key.Right);
        s.Key(Key.Enter);
        Assert.Contains("card=102&action=putCard", s.Queued);
    }

    [Fact]
    public void When_the_server_played_another_card_for_him_the_tapped_one_comes_back()
    {
        var s = OwnTurn();
        s.Tap(Hand("card2"));
        // His time had run out before the tap reached the server: it played his place 3.
        s.Say(Ev("cardMovedG", """{"position":1,"spot":1,"deck":3}"""));
        Assert.True(s.Shown(Hand("card2")));
        Assert.False(s.Shown(Hand("card3")));
        Assert.Same(s.E(Hand("card3")).Picture, s.E(Move).Picture);
        Assert.False(s.Shown(Move + "/pending"));
    }

    [Fact]
    public void By_keys_the_next_turns_Right_lands_on_an_allowed_card_round_the_end_and_Enter_plays_it()
    {
        var s = OwnTurn();
        // Place 1 is veiled, so the first Right skips it and lands on place 2.
        s.Key(Key.Right);
        Assert.Equal(Hand("card2"), s.Scene.Focused?.Path);
        s.Key(Key.Enter);
        s.Say(Ev("cardMovedG", """{"position":1,"spot":1,"deck":2}"""), Ev("moveTimedG", """{"spot":1,"time":25}"""));

        // Next turn only place 1 may be played: from the emptied place 2 the choice goes right, round the end, to it.
        s.Say(Ev("moveDefinedG", """{"spot":1,"time":30}"""), Ev("putCardAbilityP", """{"number":1}"""), Ev("notPutCardAbilityP", """{"number":3}"""));
        s.Key(Key.Right);
        Assert.Equal(Hand("card1"), s.Scene.Focused?.Path);
        // With a single allowed place, Left also comes round to the card already chosen.
        s.Key(Key.Left);
        Assert.Equal(Hand("card1"), s.Scene.Focused?.Path);
        s.Key(Key.Enter);
        Assert.Contains("card=101&action=putCard", s.Queued);
    }

    [Fact]
    public void While_the_server_is_unreachable_the_tapped_card_stays_on_its_way_in_sight()
    {
        var s = OwnTurn();
        s.Tap(Hand("card2"));
        // A lost connection is neither a refusal nor a confirmation, so two failures in a row must
        // not send the card back or drop its mark.
        s.FailNetwork();
        s.Advance(1);
        s.FailNetwork();
        s.Advance(2);
        Assert.True(s.Shown(Move));
        Assert.True(s.Shown(Move + "/pending"));
        Assert.False(s.Shown(Hand("card2")));

        // Back: the same request goes through and the server moves the card where it lies.
        var delivered = s.Answer(List(Ev("cardMovedG", """{"position":1,"spot":1,"deck":2}""")));
        Assert.Contains("card=102&action=putCard", delivered.Url, StringComparison.Ordinal);
        Assert.False(s.Shown(Move + "/pending"));
        Assert.Equal("", s.Text("alerts/barText"));
    }
}

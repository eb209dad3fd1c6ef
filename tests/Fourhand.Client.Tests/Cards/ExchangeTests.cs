/*
 * Covers both halves of the trump exchange as the player meets them. For the half that puts a card
 * out, singleTrumpGivenP opens a dialog whose buttons queue exchangeOut; for the half that gives
 * one back, exchangeOutP lists the cards, marks appear over their places, and a tap on a mark
 * queues exchangeIn. The card leaves the hand at the tap, before the server has agreed, so a
 * refusal must put it back until a later event settles the matter. The events for the whole table
 * are checked on the seats' places and messages.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

public class ExchangeTests
{
    /// <summary>
    /// Fills places 4, 5 and 6 and offers the middle one, so a test can see that its neighbour
    /// stays. In each event number is the place in the hand, deck picks the picture and card is the
    /// value sent back: here 5, "card9" and 41.
    /// </summary>
    private static TestScene OfferedSingleTrump()
    {
        var s = CardTable.Start();
        s.Say(Card(4, 3, 40), Card(5, 9, 41), Card(6, 12, 42),
            Ev("singleTrumpGivenP", """{"deck":9,"card":41,"number":5}"""));
        return s;
    }

    [Fact]
    public void Putting_the_single_trump_out_takes_it_from_the_hand()
    {
        var s = OfferedSingleTrump();
        Assert.True(s.Shown("playGround/exchangeOutDialog"));
        Assert.Equal("card9", s.E("playGround/exchangeOutDialog/panel/exchangeOutCard").Picture!.Name);
        s.Tap("playGround/exchangeOutDialog/panel/exchangeOutButton");
        Assert.False(s.Shown("playGround/exchangeOutDialog"));
        Assert.False(s.Shown(Hand("card5")));
        Assert.True(s.Shown(Hand("card4")));
        s.NextRequest();
        Assert.Equal("card=41&out=1&action=exchangeOut&session=s1&player=p1&game=9", s.LastQuery.WithoutR());
    }

    [Fact]
    public void Keeping_the_single_trump_leaves_the_hand_and_sends_the_declining_answer()
    {
        var s = OfferedSingleTrump();
        s.Tap("playGround/exchangeOutDialog/panel/exchangeOutNoButton");
        Assert.False(s.Shown("playGround/exchangeOutDialog"));
        Assert.True(s.Shown(Hand("card5")));
        Assert.Equal(["card=41&out=0&action=exchangeOut"], s.Queued);
    }

    /// <summary>
    /// The offer is closed without an answer in the player's name: the queue stays empty.
    /// </summary>
    [Fact]
    public void A_new_deal_takes_away_the_last_deals_single_trump_offer()
    {
        var s = OfferedSingleTrump();
        s.Say(Ev("noLadiesG", """{"spot":2}"""), Ev("roundStartedG", """{"spot":2,"time":30}"""));
        Assert.False(s.Shown("playGround/exchangeOutDialog"));
        Assert.Empty(s.Queued);
    }

    /// <summary>
    /// Deck 40 has no picture, and the dialog is nevertheless open after the failure, so it must be
    /// shown before the picture is set. Place 12 lies outside the hand's eight: the button then
    /// closes the dialog but queues nothing, and the reports stay at the one from before.
    /// </summary>
    [Fact]
    public void A_bad_picture_fails_with_the_dialog_open_and_a_bad_place_sends_nothing()
    {
        var s = CardTable.Start();
        s.Say(Ev("singleTrumpGivenP", """{"deck":40,"card":41,"number":5}"""));
        Assert.Single(s.ErrorReports);
        s.Scene.Find("alerts/errorDialog").Hide();
        Assert.True(s.Shown("playGround/exchangeOutDialog"));

        s.Say(Ev("singleTrumpGivenP", """{"deck":9,"card":41,"number":12}"""));
        s.Tap("playGround/exchangeOutDialog/panel/exchangeOutButton");
        Assert.False(s.Shown("playGround/exchangeOutDialog"));
        Assert.Empty(s.Queued);
        Assert.Single(s.ErrorReports);
    }

    private const string Refusal = """{"error":"Сейчас это сделать нельзя."}""";

    [Fact]
    public void A_refused_exchange_puts_the_card_given_back_in_the_hand()
    {
        // The trump put out, refused: it is back in its place.
        var s = OfferedSingleTrump();
        // Seats him at 3, so that his partner is at 1 and the exchange between 2 and 4 further
        // down is the other pair's.
        s.Say(Ev("spotSeizedP", """{"number":3}"""));
        s.Tap("playGround/exchangeOutDialog/panel/exchangeOutButton");
        Assert.False(s.Shown(Hand("card5")));
        // Another pair's exchange settles nothing of his.
        s.Say(Ev("exchangeInG", """{"exchangeSpot":2,"spot":4}"""), Ev("applicationMistakenP", Refusal));
        Assert.True(s.Shown(Hand("card5")));
        Assert.Equal("card9", s.E(Hand("card5")).Picture!.Name);
        s.Tap("alerts/errorDialog/panel/ok");

        // The card given in return, refused: likewise.
        s.Say(Card(2, 2, 202), Ev("exchangeOutP", """{"cards":[{"card":202,"number":2,"deck":2}]}"""));
        s.Tap("playGround/exchangeInDialog/panel/exchangeInShowButton");
        s.Tap(Hand("card2/exchange"));
        Assert.False(s.Shown(Hand("card2")));
        s.Say(Ev("applicationMistakenP", Refusal));
        Assert.True(s.Shown(Hand("card2")));
        Assert.True(s.Shown(Hand("card5")));
    }

    /// <summary>
    /// Either event settles the card put out: his own seat's exchangeOutG accepts it, and a round
    /// start ends the deal it belonged to. A refusal that comes afterwards concerns something else
    /// and must not bring the old card back.
    /// </summary>
    [Theory]
    [InlineData("exchangeOutG", """{"spot":3}""")]
    [InlineData("roundStartedG", """{"spot":2,"time":30}""")]
    public void A_card_once_taken_stays_out_of_the_hand_whatever_is_refused_later(string settled, string data)
    {
        var s = OfferedSingleTrump();
        s.Say(Ev("spotSeizedP", """{"number":3}"""));
        s.Tap("playGround/exchangeOutDialog/panel/exchangeOutButton");
        s.Say(Ev(settled, data), Ev("applicationMistakenP", Refusal));
        Assert.False(s.Shown(Hand("card5")));
    }

    [Fact]
    public void Marks_appear_over_the_listed_places_only_and_one_tap_gives_that_card()
    {
        var s = CardTable.Start();
        // Place 3 holds a card that the offer does not list, so a mark drawn over every held card
        // would fail the loop below.
        s.Say(Card(2, 2, 202), Card(3, 3, 203), Card(6, 6, 206),
            Ev("exchangeOutP", """{"cards":[{"card":202,"number":2,"deck":2},{"card":206,"number":6,"deck":6}]}"""));
        Assert.True(s.Shown("playGround/exchangeInDialog"));
        s.Tap("playGround/exchangeInDialog/panel/exchangeInShowButton");
        Assert.False(s.Shown("playGround/exchangeInDialog"));
        for (var n = 1; n <= 8; n++)
            Assert.Equal(n is 2 or 6, s.E(Hand("card" + n + "/exchange")).Shown);

        s.Tap(Hand("card6/exchange"));
        Assert.False(s.Shown(Hand("card6")));
        // The tap on place 6 also removes the mark over place 2, so a second card cannot be given
        // from the same offer.
        Assert.False(s.E(Hand("card2/exchange")).Shown);
        Assert.False(s.E(Hand("card6/exchange")).Shown);
        Assert.True(s.Shown(Hand("card2")));
        Assert.Equal(["exchange=1&card=206&action=exchangeIn"], s.Queued);

        // The partner's trump arrives in the place of the card given.
        s.Say(Card(6, 25, 41));
        Assert.Equal("card25", s.E(Hand("card6")).Picture!.Name);
    }

    /// <summary>
    /// Place 8 is the upper end of the hand, where a bound one too low would lose the card. The
    /// same place is given, filled again with card 209 and then put out, so both directions are
    /// tried at the edge.
    /// </summary>
    [Fact]
    public void The_last_hand_place_can_be_given_and_put_out()
    {
        var s = CardTable.Start();
        s.Say(Card(8, 8, 208), Ev("exchangeOutP", """{"cards":[{"card":208,"number":8}]}"""));
        s.Tap("playGround/exchangeInDialog/panel/exchangeInShowButton");
        s.Tap(Hand("card8/exchange"));
        Assert.False(s.Shown(Hand("card8")));

        s.Say(Card(8, 9, 209), Ev("singleTrumpGivenP", """{"deck":9,"card":209,"number":8}"""));
        s.Tap("playGround/exchangeOutDialog/panel/exchangeOutButton");
        Assert.False(s.Shown(Hand("card8")));
        Assert.Equal(["exchange=1&card=208&action=exchangeIn"], s.Answers("exchangeIn"));
        Assert.Equal(["card=209&out=1&action=exchangeOut"], s.Answers("exchangeOut"));
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void Declining_sends_the_card_the_control_holds_and_an_empty_offer_marks_nothing()
    {
        var s = CardTable.Start();
        // With an empty list the button still closes the dialog, but no mark appears and nothing
        // is queued; the single entry checked at the end belongs to the refusal that follows.
        s.Say(Card(1, 1, 301), Ev("exchangeOutP", """{"cards":[]}"""));
        s.Tap("playGround/exchangeInDialog/panel/exchangeInShowButton");
        Assert.False(s.Shown("playGround/exchangeInDialog"));
        for (var n = 1; n <= 8; n++) Assert.False(s.E(Hand("card" + n + "/exchange")).Shown);

        s.Say(Ev("exchangeOutP", """{"cards":[{"card":301,"number":1}]}"""));
        s.Tap("playGround/exchangeInDialog/panel/exchangeInNoButton");
        Assert.False(s.Shown("playGround/exchangeInDialog"));
        Assert.True(s.Shown(Hand("card1")));
        // The offer listed card 301, yet declining sends card=0, because no card was picked.
        Assert.Equal(["exchange=0&card=0&action=exchangeIn"], s.Queued);
    }

    [Fact]
    public void The_card_put_out_lies_face_down_on_the_seat_layer_until_taken()
    {
        var s = CardTable.Start();
        // Led a trick before, the place was drawn on the layer of the first position.
        s.Say(Ev("cardMovedG", """{"position":1,"spot":3,"deck":4}"""), Ev("cardsGivenG"));
        var place = s.E("playGround/moves/move3");
        Assert.Equal("Move1", place.Layer);
        Assert.False(place.ShownInTree);
        s.Say(Ev("exchangeOutG", """{"spot":3}"""));
        Assert.True(place.ShownInTree);
        Assert.Equal("skin", place.Picture!.Name);
        Assert.Equal("Move3", place.Layer);
        s.Say(Ev("exchangeInG", """{"exchangeSpot":3,"spot":1}"""));
        Assert.False(place.ShownInTree);

        // There is no seat 0, so this event ends in an error report.
        s.Say(Ev("exchangeInG", """{"exchangeSpot":0}"""));
        Assert.Single(s.ErrorReports);
    }

    [Fact]
    public void The_card_the_exchange_brings_is_marked_in_the_hand_and_the_give_label_is_clear_of_the_pictures()
    {
        var s = CardTable.Start();
        // He sits at 3 and the offer comes from his partner at 1; the later events tell the pairs
        // apart by these numbers.
        s.Say(Ev("spotSeizedP", """{"number":3}"""), Card(2, 5, 50), Card(6, 12, 42),
            Ev("exchangeOutP", """{"spot":1,"cards":[{"card":50,"number":2},{"card":42,"number":6}]}"""));
        // The Yes key does the work of the dialog's show button: the marks and their labels
        // appear.
        s.Key(Fourhand.Client.Engine.Key.Yes);
        var label = s.E(Hand("card6/exchange/label"));
        Assert.True(label.ShownInTree);
        Assert.Equal("Отдать", label.Text);
        // The label's lower edge may reach at most 2 units into the card's picture.
        Assert.True(label.Rect.Y + label.Rect.H <= s.E(Hand("card6")).Rect.Y + 2, "the label lies on the card's picture");
        // The tab reads as the card's button: a tap on it gives the card.
        s.Tap(Hand("card6/exchange/label"));
        Assert.Equal(["exchange=1&card=42&action=exchangeIn"], s.Queued);

        // Another pair's exchange brings him nothing.
        s.Say(Ev("exchangeInG", """{"exchangeSpot":2,"spot":4}"""), Card(1, 3, 30));
        Assert.False(s.Shown(Hand("card1/cameIn")));

        // This exchange is between seats 1 and 3, his own pair, so the next card to arrive, at
        // place 6, gets the mark that place 1 was denied above.
        s.Say(Ev("exchangeInG", """{"exchangeSpot":1,"spot":3}"""), Card(6, 9, 41));
        Assert.True(s.Shown(Hand("card6/cameIn")));
        Assert.Equal(Fourhand.Client.Cards.CameIn.Line, s.Text("playGround/seat3/spot/message"));
        // Half a second beyond the mark's time, so that it has surely ended.
        s.Pass(Fourhand.Client.Cards.CameIn.ShownFor + 0.5);
        Assert.False(s.Shown(Hand("card6/cameIn")));
    }
}

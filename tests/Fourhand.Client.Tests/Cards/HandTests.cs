/*
 * Feeds server events to a test scene and checks what the hand shows and what a tap sends. A card
 * event carries three numbers: the hand place, the picture and the identifier that a play sends
 * back. Each scene test starts with CardTable.Start, delivers events through Say, and then reads
 * elements by their path or looks at the requests. Events given to one Say form one answer handled
 * in order, so a failing event stops those behind it. Cards glide, so positions mean something
 * only after Frame or Advance.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

public class HandTests
{
    [Fact]
    public void A_hand_place_shows_one_picture_and_plays_another_number()
    {
        var s = CardTable.Start();
        // Place 3, picture 17 and identifier 105 all differ, so mixing up any two of them fails an
        // assertion below.
        s.Say(Card(3, 17, 105), Ev("putCardAbilityP", """{"number":3}"""));
        var place = s.E(Hand("card3"));
        Assert.True(place.ShownInTree);
        // Picture numbers count from 1 and the array from 0, so picture 17 sits at index 16.
        Assert.Same(s.Controller<CardGivenPController>().cardSprites[16], place.Picture);
        Assert.Equal("card17", place.Picture!.Name);

        s.Tap(Hand("card3"));
        s.NextRequest();
        Assert.Equal("card=105&action=putCard&session=s1&player=p1&game=9", s.LastQuery.WithoutR());
    }

    [Fact]
    public void A_second_card_for_a_shown_place_replaces_picture_and_identifier()
    {
        var s = CardTable.Start();
        // Both cards name place 2, and the later one wins: picture 30 is shown and identifier 12
        // is sent.
        s.Say(Card(2, 5, 11), Card(2, 30, 12), Ev("putCardAbilityP", """{"number":2}"""));
        Assert.True(s.Shown(Hand("card2")));
        Assert.Equal("card30", s.E(Hand("card2")).Picture!.Name);
        s.Tap(Hand("card2"));
        Assert.Equal(["card=12&action=putCard"], s.Queued);
    }

    [Fact]
    public void A_card_dealt_into_a_place_keeps_whether_it_may_be_played_and_its_veil()
    {
        var s = CardTable.Start();
        s.Say(Card(2, 5, 11), Card(3, 6, 13), Ev("putCardAbilityP", """{"number":2}"""), Ev("notPutCardAbilityP", """{"number":3}"""));
        // This second deal brings no ability events, so the permission and the veil checked below
        // can only have survived from the first answer.
        s.Say(Card(2, 30, 12), Card(3, 7, 14));
        Assert.True(s.E(Hand("card2")).Get<PutCardAction>().canMove);
        Assert.True(s.Shown(Hand("card3/blackout")));
        Assert.False(s.E(Hand("card3")).Get<PutCardAction>().canMove);
        s.Tap(Hand("card2"));
        Assert.Equal(["card=12&action=putCard"], s.Queued);
    }

    [Fact]
    public void The_hand_is_dealt_from_the_deck_into_a_centred_fan_in_place_order()
    {
        var s = CardTable.Start();
        var fan = s.E("playGround/hand").Get<HandFan>();
        // Dealt as 6, 2, 4, so an arrival-order fan would differ from the place order 2, 4, 6
        // expected below.
        s.Say(Card(6, 6, 60), Card(2, 2, 20), Card(4, 4, 40));
        s.Scene.Frame();
        // Each card sets out from the deck; they arrive one after the other.
        Assert.Equal((fan.dealX, fan.dealY), (s.E(Hand("card2")).Rect.X, s.E(Hand("card2")).Rect.Y));
        // Just over one glide: the first card has landed while the last, place 6, is still on its
        // way.
        s.Advance(HandFan.DealGlide + 0.01);
        Assert.Equal(fan.top, s.E(Hand("card2")).Rect.Y);
        Assert.NotEqual(fan.top, s.E(Hand("card6")).Rect.Y);
        s.Advance(1);

        int[] places = [2, 4, 6];
        var xs = places.Select(n => s.E(Hand("card" + n)).Rect.X).ToArray();
        Assert.Equal([xs[0], xs[0] + fan.step, xs[0] + 2 * fan.step], xs);
        // The fan runs from the first card's left edge to the last card's left edge plus one
        // width; its midpoint must be the middle of the scene.
        Assert.Equal(Fourhand.Client.Engine.Scene.Width / 2, (xs[0] + xs[2] + fan.width) / 2, 3);
        Assert.All(places, n => Assert.Equal(fan.top, s.E(Hand("card" + n)).Rect.Y));

        // A card played closes the gap, and the fan is centred again.
        s.Say(Ev("putCardAbilityP", """{"number":4}"""));
        s.Tap(Hand("card4"));
        s.Advance(1);
        Assert.Equal(Fourhand.Client.Engine.Scene.Width / 2, (s.E(Hand("card2")).Rect.X + s.E(Hand("card6")).Rect.X + fan.width) / 2, 3);
        // With place 4 empty, card 6 stands one step from card 2 instead of two.
        Assert.Equal(fan.step, s.E(Hand("card6")).Rect.X - s.E(Hand("card2")).Rect.X, 3);
    }

    [Fact]
    public void A_new_deal_sweeps_the_table_and_leaves_the_hand()
    {
        var s = CardTable.Start();
        s.Say(Card(1, 8, 70),
            Ev("cardMovedG", """{"position":1,"spot":2,"deck":3}"""),
            Ev("cardMovedG", """{"position":2,"spot":3,"deck":4}"""));
        Assert.True(s.Shown("playGround/moves/move2"));
        s.Say(Ev("cardGivenG"), Ev("cardsGivenG"));
        for (var seat = 1; seat <= 4; seat++) Assert.False(s.Shown("playGround/moves/move" + seat));
        Assert.True(s.Shown(Hand("card1")));
        // Sweeping a table that is already bare must not raise an error.
        s.Say(Ev("cardsGivenG"));
        Assert.Empty(s.ErrorReports);
    }

    /// <summary>
    /// Places run from 1 to 8 and pictures from 1 to 32; each row breaks one of these limits.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(9, 5)]
    [InlineData(2, 0)]
    [InlineData(2, 33)]
    public void A_place_or_picture_out_of_range_fails_the_answer_and_stops_it(int number, int deck)
    {
        var s = CardTable.Start();
        // The bad card stands between two good ones: place 1 is kept because it was handled before
        // the failure, place 4 is never reached.
        s.Say(Card(1, 1, 10), Card(number, deck, 11), Card(4, 2, 12));
        Assert.Single(s.ErrorReports);
        Assert.True(s.Shown("alerts/errorDialog"));
        Assert.True(s.Shown(Hand("card1")));
        Assert.False(s.Shown(Hand("card4")));

        // Polling goes on, and the next answer is handled.
        s.Say(Card(4, 2, 12));
        Assert.True(s.Shown(Hand("card4")));
    }

    [Fact]
    public void Every_face_is_its_own_picture_and_the_back_differs()
    {
        var faces = Fourhand.Client.Cards.CardFaces.Deck;
        Assert.Equal(32, faces.Count);
        Assert.Equal(32, faces.Select(f => f.Name).Distinct().Count());
        Assert.DoesNotContain(Fourhand.Client.Cards.CardFaces.Skin, faces);
    }
}

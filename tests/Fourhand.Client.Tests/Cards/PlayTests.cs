/*
 * Covers the play itself: which places a tap may play, how a playable card follows the pointer,
 * how played cards pile up on the table, and how bad numbers and seat countdowns are handled. Each
 * test starts from Dealt, where no place is allowed yet. A putCardAbilityP event then opens a
 * place, a tap queues its identifier, and cardMovedG lays a picture before a seat. An answer stops
 * at its first failing event, so several tests put a good card behind a bad event and check that
 * it never appears.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

public class PlayTests
{

    /// <summary>
    /// Fills places 1 to 5, with picture n and identifier 100 + n in place n. No ability event is
    /// sent, and the wait lets the cards reach the fan so that their positions are at rest.
    /// </summary>
    private static TestScene Dealt()
    {
        var s = CardTable.Start();
        s.Say(Card(1, 1, 101), Card(2, 2, 102), Card(3, 3, 103), Card(4, 4, 104), Card(5, 5, 105));
        s.Advance(1);
        return s;
    }

    [Fact]
    public void A_place_the_server_has_not_allowed_plays_nothing()
    {
        var s = Dealt();
        s.Tap(Hand("card1"));
        Assert.True(s.Shown(Hand("card1")));
        Assert.Empty(s.Queued);
    }

    [Fact]
    public void Playing_an_allowed_place_disallows_all_and_lifts_every_veil()
    {
        var s = Dealt();
        // Two places are allowed and three are veiled, so the play of place 5 has something to
        // reset besides itself.
        s.Say(Ev("putCardAbilityP", """{"number":2}"""), Ev("putCardAbilityP", """{"number":5}"""),
            Ev("notPutCardAbilityP", """{"number":1}"""), Ev("notPutCardAbilityP", """{"number":3}"""),
            Ev("notPutCardAbilityP", """{"number":4}"""));
        Assert.True(s.Shown(Hand("card3/blackout")));
        Assert.False(s.Shown(Hand("card2/blackout")));

        s.Tap(Hand("card5"));
        Assert.Equal(["card=105&action=putCard"], s.Queued);
        Assert.False(s.Shown(Hand("card5")));
        // Runs over all eight places, including 6 to 8, which were never dealt a card.
        for (var n = 1; n <= 8; n++)
        {
            // Reads the veil's own flag, so a veil left on beneath a hidden card is caught too.
            Assert.False(s.E(Hand("card" + n + "/blackout")).Shown);
            Assert.False(s.E(Hand("card" + n)).Get<PutCardAction>().canMove);
        }
        // Place 2 was allowed until the play of place 5; now its tap must add no second request
        // and leave the card in the hand.
        s.Tap(Hand("card2"));
        Assert.Single(s.Queued);
        Assert.True(s.Shown(Hand("card2")));
    }

    [Fact]
    public void A_playable_card_lifts_under_the_pointer_and_settles_when_it_leaves()
    {
        var s = Dealt();
        s.Say(Ev("putCardAbilityP", """{"number":2}"""));
        var playable = s.E(Hand("card2"));
        var other = s.E(Hand("card3"));
        var y = playable.Rect.Y;

        // Points at the middle of the element, with dy counted from its bottom edge: -70 is inside
        // the card, 4 is just below it. The rectangle is read anew on each call, so it follows a
        // lifted card, and the frame lets the scene react.
        void Point(Fourhand.Client.Engine.Element e, float dy = 0)
        {
            s.Scene.PointerMove(e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H + dy);
            s.Scene.Frame();
        }

        Point(other, -70);
        Assert.Equal(y, other.Rect.Y);
        Point(playable, -70);
        // A smaller Y is higher on the screen, so the card has risen.
        Assert.True(playable.Rect.Y < y);
        // The veil has to rise with its card, or it would cover the wrong area.
        Assert.Equal(playable.Rect.Y, s.E(Hand("card2/blackout")).Rect.Y);
        // Just below the lifted card the pointer is still on it, and a tap there plays it.
        Point(playable, 4);
        Assert.True(playable.Rect.Y < y);
        s.Scene.PointerDown(playable.Rect.X + 50, playable.Rect.Bottom() + 4);
        s.Scene.PointerUp(playable.Rect.X + 50, playable.Rect.Bottom() + 4);
        Assert.Equal(["card=102&action=putCard"], s.Queued);
        s.Scene.Frame();
        // The pad that kept the pointer on the lifted card must go once the card is played.
        Assert.False(s.Shown(Hand("pad2")));

        // Lifted and let go: the pointer leaves and the card settles.
        s.Say(Ev("putCardAbilityP", """{"number":3}"""));
        Point(other, -70);
        Assert.True(other.Rect.Y < y);
        s.Scene.PointerMove(10, 10);
        s.Scene.Frame();
        Assert.Equal(y, other.Rect.Y);
    }

    [Fact]
    public void A_veil_on_an_allowed_place_stays_until_a_play()
    {
        var s = Dealt();
        // Permission does not take off a veil set earlier in the same answer; lifting it is left
        // to a play.
        s.Say(Ev("notPutCardAbilityP", """{"number":2}"""), Ev("putCardAbilityP", """{"number":2}"""));
        Assert.True(s.Shown(Hand("card2/blackout")));
    }

    [Fact]
    public void The_first_card_of_a_trick_clears_the_table_and_later_cards_lie_on_higher_layers()
    {
        var s = Dealt();
        // Seats play in order here, so seat and position agree: seat n shows picture 9 + n on
        // layer "Move" + n. The next trick pulls the two apart.
        s.Say(Ev("cardMovedG", """{"position":1,"spot":1,"deck":10}"""),
            Ev("cardMovedG", """{"position":2,"spot":2,"deck":11}"""),
            Ev("cardMovedG", """{"position":3,"spot":3,"deck":12}"""),
            Ev("cardMovedG", """{"position":4,"spot":4,"deck":13}"""));
        for (var seat = 1; seat <= 4; seat++)
        {
            var m = s.E("playGround/moves/move" + seat);
            Assert.True(m.ShownInTree);
            Assert.Equal("card" + (9 + seat), m.Picture!.Name);
            Assert.Equal("Move" + seat, m.Layer);
        }

        // The next trick is led by seat 3: its card lies lowest, and the old trick is gone.
        s.Say(Ev("cardMovedG", """{"position":1,"spot":3,"deck":20}"""));
        Assert.True(s.Shown("playGround/moves/move3"));
        Assert.Equal("Move1", s.E("playGround/moves/move3").Layer);
        foreach (var seat in new[] { 1, 2, 4 }) Assert.False(s.Shown("playGround/moves/move" + seat));

        s.Say(Ev("cardMovedG", """{"position":2,"spot":4,"deck":21}"""), Ev("cardMovedG", """{"position":3,"spot":1,"deck":22}"""));
        Assert.True(s.Shown("playGround/moves/move3"));
        Assert.True(s.Shown("playGround/moves/move4"));
        // Seat 1 plays third in this trick and gets Move3, so the layer follows the position in
        // the trick and not the seat.
        Assert.Equal("Move3", s.E("playGround/moves/move1").Layer);
        var order = s.Scene.DrawOrder().ToList();
        // What comes earlier in the draw order lies lower, so the leader's card is under the third
        // one.
        Assert.True(order.IndexOf(s.E("playGround/moves/move3")) < order.IndexOf(s.E("playGround/moves/move1")));
    }

    /// <summary>
    /// The rows break one limit each: seat 5, seat 0, picture 33, position 5 and position 0.
    /// Positions and seats run from 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 2, 33)]
    [InlineData(5, 2, 1)]
    [InlineData(0, 2, 1)]
    public void A_played_card_out_of_range_fails_after_the_table_was_cleared(int position, int spot, int deck)
    {
        var s = Dealt();
        // Leaves an old trick's card before seat 4, so that clearing can be seen.
        s.Say(Ev("cardMovedG", """{"position":1,"spot":4,"deck":1}"""));
        s.Say(Ev("cardMovedG", $$"""{"position":{{position}},"spot":{{spot}},"deck":{{deck}}}"""), Card(8, 8, 108));
        Assert.Single(s.ErrorReports);
        Assert.False(s.Shown(Hand("card8")));
        // Position 1 clears the table before the bad seat or picture is met, so the old card is
        // gone although the event failed. For positions 5 and 0 the old card's fate is left open.
        if (position == 1) Assert.False(s.Shown("playGround/moves/move4"));
    }

    /// <summary>
    /// Each row goes just past a limit: hand places run from 1 to 8 and seats from 1 to 4.
    /// </summary>
    [Theory]
    [InlineData("putCardAbilityP", """{"number":9}""")]
    [InlineData("notPutCardAbilityP", """{"number":0}""")]
    [InlineData("moveDefinedG", """{"spot":0,"time":30}""")]
    [InlineData("moveTimedG", """{"spot":5,"time":3}""")]
    [InlineData("shiftGivenG", """{"spot":5,"time":20}""")]
    [InlineData("exchangeOutG", """{"spot":0}""")]
    [InlineData("exchangeInG", """{"exchangeSpot":5}""")]
    public void A_seat_or_place_out_of_range_fails_the_answer(string ev, string data)
    {
        var s = Dealt();
        s.Say(Ev(ev, data), Card(8, 8, 108));
        Assert.Single(s.ErrorReports);
        Assert.True(s.Shown("alerts/errorDialog"));
        Assert.False(s.Shown(Hand("card8")));
    }

    [Fact]
    public void A_turn_starts_the_seat_countdown_and_a_move_stops_it_at_the_time_left()
    {
        var s = Dealt();
        // The two events without data only have to pass without an error report; the first one
        // starts seat 2's countdown at 30.
        s.Say(Ev("moveDefinedG", """{"spot":2,"time":30}"""), Ev("moveDefinedP"), Ev("hookDefinedG"));
        s.Pass(1);
        Assert.Equal("0 : 29", s.Text("playGround/seat2/spot/timer"));
        // The event's time replaces what the countdown showed: 75 seconds read as 1 : 15. It also
        // stops the clock, so three more seconds change nothing.
        s.Say(Ev("moveTimedG", """{"spot":2,"time":75}"""));
        Assert.Equal("1 : 15", s.Text("playGround/seat2/spot/timer"));
        s.Pass(3);
        Assert.Equal("1 : 15", s.Text("playGround/seat2/spot/timer"));
        Assert.Empty(s.ErrorReports);
    }
}

internal static class RectEdges
{
    /// <summary>
    /// Y grows downward, so the bottom edge is the top plus the height.
    /// </summary>
    public static float Bottom(this Fourhand.Client.Engine.Rect r) => r.Y + r.H;
}

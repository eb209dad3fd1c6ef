/*
 * Feeds seat events in the server's words into a table scene and checks what each seat then shows
 * and what the player's taps ask of the server. A test starts from AtTable, before the test has
 * seated anyone, or from Full, with four seats taken and the player in seat 1. Push then answers
 * the newest pending request with its events in order and runs a frame, so the asserts after it
 * see the finished result. Failure tests compare the count of error reports before and after a
 * Push.
 */
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Table.TableFixture;

namespace Fourhand.Client.Tests.Table;

public class SeatEventTests
{
    [Fact]
    public void A_free_seat_shows_its_button_which_asks_for_the_offered_seat()
    {
        var s = Full();
        // Free takes the seat that shows the button, then the spot it offers. Seat 3 offers spot
        // 1, so a button that sent its own seat number would queue spot=3 and be caught.
        s.Push(Free(2, 2), Free(3, 1));
        Assert.True(s.Shown("playGround/seat2/free"));
        Assert.False(s.Shown("playGround/seat2/spot"));
        s.Tap("playGround/seat2/free");
        s.Tap("playGround/seat3/free");
        // A tap neither hides the button nor merges with an equal request: the second tap on seat
        // 3 queues spot=1 again.
        s.Tap("playGround/seat3/free");
        Assert.Equal(["spot=2&action=seizeSpot", "spot=1&action=seizeSpot", "spot=1&action=seizeSpot"], s.Queued);
        Assert.True(s.Shown("playGround/seat3/free"));

        // Half a second lets the oldest queued request go out, now with the session, player and
        // game pairs added.
        s.Advance(0.5);
        Assert.Equal("spot=2&action=seizeSpot&session=s1&player=p1&game=9", s.LastQuery.WithoutR());
    }

    [Fact]
    public void The_later_of_free_and_taken_decides_and_a_hidden_widget_keeps_its_player()
    {
        var s = AtTable();
        Assert.False(s.Shown("playGround/seat4/spot"));
        Assert.False(s.Shown("playGround/seat4/free"));

        s.Push(Seized(4, "Гоша"));
        Assert.True(s.Shown("playGround/seat4/spot"));
        Assert.False(s.Shown("playGround/seat4/free"));

        // Both events come after the seating, so the free button wins. The widget is only hidden,
        // which is why its player can still be read below.
        s.Push(Free(4, 4), Ev("spotReleasedG"));
        Assert.True(s.Shown("playGround/seat4/free"));
        Assert.False(s.Shown("playGround/seat4/spot"));
        Assert.Equal("Гоша", s.Spot(4).GetData()!.player.first_name);

        s.Push(Seized(4, "Вера"));
        Assert.True(s.Shown("playGround/seat4/spot"));
        Assert.False(s.Shown("playGround/seat4/free"));
        Assert.Equal("Вера", s.Text("playGround/seat4/spot/name"));
    }

    [Fact]
    public void The_own_seat_hides_its_information_button_only_when_seated_first()
    {
        var s = AtTable();
        Assert.False(s.Shown("playGround/header/messageButton"));
        // Seat 1 is the first own seating and loses its information button; the second, in seat 2,
        // keeps it. Seized(2) shows seat 2's widget, since the own seating alone would not.
        s.Push(Seized(1, "Оля"), Ev("spotSeizedP", "\"number\":1"), Ev("spotSeizedP", "\"number\":2"), Seized(2));
        Assert.True(s.Shown("playGround/header/messageButton"));
        Assert.False(s.Shown("playGround/seat1/spot/infoButton"));
        Assert.True(s.Shown("playGround/seat2/spot/infoButton"));

        // Only "spotSeizedG" shows a seat widget: the own seating alone leaves a free seat free.
        s.Push(Free(3, 3), Ev("spotSeizedP", "\"number\":3"));
        Assert.False(s.Shown("playGround/seat3/spot"));
        Assert.True(s.Shown("playGround/seat3/free"));
    }

    [Fact]
    public void Leaving_or_being_refused_a_seat_turns_the_exit_control_back_to_leaving()
    {
        var s = Full();
        var exit = s.E("playGround/header/exit").Get<LeaveGameAction>();
        // Set to true by hand, so that the false below can only come from the pushed events.
        exit.SetCanGive(true);
        s.Push(Ev("spotNotSeizedP"), Ev("secondSpotSeizedP"));
        Assert.False(exit.canGive);
        Assert.True(s.Shown("playGround/header/messageButton"));

        exit.SetCanGive(true);
        // Unlike the refusal above, which leaves the message button in place, this answer also
        // hides it.
        s.Push(Ev("gameLeavedG"), Ev("spotReleasedP"));
        Assert.False(exit.canGive);
        Assert.False(s.Shown("playGround/header/messageButton"));
    }

    [Fact]
    public void Events_that_change_nothing_are_known_and_the_rest_of_the_answer_is_handled()
    {
        var s = Full();
        var before = s.ErrorReports.Count();
        // The confirmation stands last on purpose: its "Готов" in seat 2 appears only if none of
        // the events before it stopped the answer.
        s.Push(Ev("gameEnteredG"), Ev("gameLeavedG"), Ev("spotSeizedS"), Ev("spotReleasedG"),
            Ev("secondSpotSeizedP"), Ev("spotOutedG"), Ev("spotConfirmedG", "\"spot\":2"));
        Assert.Equal(0, s.NewErrors(before));
        Assert.Equal("Готов", s.Text("playGround/seat2/spot/message"));
        s.Advance(5);
        Assert.Equal("", s.Text("playGround/seat2/spot/message"));
    }

    /// <summary>
    /// Seats run from 1 to 4, so 0 and 5 are the nearest wrong numbers. In Free(5, 1) the seat is
    /// wrong and the offered spot is valid; one message carries no seat at all and must fail the
    /// same way.
    /// </summary>
    public static TheoryData<string> OutOfRange => new()
    {
        Free(5, 1),
        Seized(0),
        Ev("spotSeizedP", "\"number\":5"),
        Ev("spotTimedP", "\"number\":0,\"time\":3"),
        Ev("spotConfirmedG", "\"spot\":5"),
        Ev("messageSentG", "\"spot\":0,\"text\":\"a\""),
        Ev("messageSentG", "\"text\":\"no seat\""),
        Ev("confirmSpotAbilityP", "\"spot\":5"),
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_seat_out_of_range_fails_through_the_error_path_and_stops_the_answer(string bad)
    {
        var s = Full();
        var before = s.ErrorReports.Count();
        // The bad event stands between two good ones: seat 3's message stays applied, while seat
        // 4's is not reached.
        s.Push(Ev("messageSentG", "\"spot\":3,\"text\":\"до\""), bad, Ev("messageSentG", "\"spot\":4,\"text\":\"после\""));
        Assert.Equal(1, s.NewErrors(before));
        // Told at once: in its dialog, or beside the seat question that opened before the failure.
        Assert.True(s.Shown("alerts/errorDialog") || s.Shown("alerts/errorAside") && s.Shown("playGround/confirmDialog"));
        Assert.Equal("до", s.Text("playGround/seat3/spot/message"));
        Assert.Equal("", s.Text("playGround/seat4/spot/message"));
    }

    [Fact]
    public void A_confirm_request_naming_a_seat_never_taken_fails_after_opening_the_dialog()
    {
        var s = AtTable();
        // The request below names seat 1, which is taken; seats 2 and 4 are the ones without a
        // player.
        s.Push(Seized(1, "Оля"), Seized(3));
        var before = s.ErrorReports.Count();
        s.Push(Ev("confirmSpotAbilityP", "\"spot\":1"));
        Assert.Equal(1, s.NewErrors(before));
        Assert.True(s.Shown("playGround/confirmDialog"));
        // The event carries no time, yet the button already reads 20: the dialog was open and its
        // text filled in before the failure.
        Assert.Equal("Покинуть стол (20)", s.Text("playGround/confirmDialog/panel/leaveGameButton"));
    }
}

/*
 * Checks the dialog that asks a seated player to confirm his place: whom it lists, when its bars
 * and chips are taken, and the countdown on its leave button. Apart from the test of the bars,
 * each starts from Asked, which returns with four seats filled, the dialog open and the count at
 * 20. The test then advances the clock or uses a button and compares the label, the dialog's
 * visibility and the queued action. A long advance followed by Actions() shows that nothing was
 * sent a second time.
 */
using static Fourhand.Client.Tests.Table.TableFixture;

namespace Fourhand.Client.Tests.Table;

public class ConfirmTests
{
    private const string Dialog = "playGround/confirmDialog";
    private const string Leave = "playGround/confirmDialog/panel/leaveGameButton";

    /// <summary>Four seats taken, seat n by "Игрок n" with n*100 chips and n games, the player in the given seat.</summary>
    private static Harness.TestScene Asked(int own)
    {
        var s = AtTable();
        s.Push(Seized(1, glass: 100, played: 1), Seized(2, glass: 200, played: 2), Seized(3, glass: 300, played: 3),
            Seized(4, glass: 400, played: 4), Ev("spotSeizedP", "\"number\":" + N(own)));
        // Pushed after the seating, because the dialog is filled from the seats as they stand when
        // it opens.
        s.Push(Ev("confirmSpotAbilityP", "\"spot\":" + N(own)));
        return s;
    }

    /// <summary>
    /// The partner sits two seats on, so 1 pairs with 3 and 2 with 4. The other two follow in
    /// ascending order: for seat 4 the partner is 2 and the opponents are 1 and 3.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, 4)]
    [InlineData(2, 4, 1, 3)]
    [InlineData(3, 1, 2, 4)]
    [InlineData(4, 2, 1, 3)]
    public void The_dialog_shows_the_partner_and_the_opponents_lower_seat_first(int own, int partner, int enemy1, int enemy2)
    {
        var s = Asked(own);
        Assert.True(s.Shown(Dialog));
        foreach (var (group, seat) in new[] { ("partner", partner), ("enemy1", enemy1), ("enemy2", enemy2) })
        {
            var g = Dialog + "/panel/" + group;
            Assert.Equal("Игрок" + N(seat), s.Text(g + "/name"));
            Assert.Equal("Фишки: " + N(seat * 100), s.Text(g + "/glass"));
            Assert.Equal("Игр: " + N(seat), s.Text(g + "/played"));
        }
        // Just the last three requests belong to the dialog; they come in the order partner,
        // enemy1, enemy2.
        var loads = s.Images.Requests.TakeLast(3).Select(r => r.Url);
        Assert.Equal([$"http://pic/s{partner}.png", $"http://pic/s{enemy1}.png", $"http://pic/s{enemy2}.png"], loads);
    }

    [Fact]
    public void The_bars_are_drawn_once_from_each_seats_age_and_chips_and_games_are_as_they_stand()
    {
        var s = AtTable();
        s.Push(Seized(1), Seized(2), Seized(3), Seized(4),
            Ev("spotTimedP", "\"number\":4,\"time\":13"), Ev("spotTimedP", "\"number\":1,\"time\":30"));
        // Changes the chips after the seating but before the dialog opens, to tell a current value
        // from one remembered at seating.
        s.Spot(4).SetPlayerGlassInfo(999);
        s.Push(Ev("confirmSpotAbilityP", "\"spot\":2"));
        // Seen from seat 2, the partner is seat 4 with age 13, enemy1 is seat 1 with age 30, and
        // enemy2 is seat 3, for which no age was reported.
        Assert.Equal("xxooo", s.Bars(Dialog + "/panel/partner/network"));
        Assert.Equal("xxxxx", s.Bars(Dialog + "/panel/enemy1/network"));
        Assert.Equal("ooooo", s.Bars(Dialog + "/panel/enemy2/network"));
        // A settlement since the seating shows: the dialog tells the chips as they are now.
        Assert.Equal("Фишки: 999", s.Text(Dialog + "/panel/partner/glass"));
        s.Advance(15);
        // Fifteen seconds later the bars are as they were: the dialog does not follow the seat's
        // age.
        Assert.Equal("xxooo", s.Bars(Dialog + "/panel/partner/network"));
    }

    [Fact]
    public void Without_an_answer_the_leave_countdown_leaves_exactly_once_after_twenty_seconds()
    {
        var s = Asked(1);
        Assert.Equal("Покинуть стол (20)", s.Text(Leave));
        s.Advance(1);
        Assert.Equal("Покинуть стол (19)", s.Text(Leave));
        // 1 + 18.99 = 19.99 seconds: the label still says 1 and nothing is queued. The last
        // hundredth brings the 0, the hiding and the action together.
        s.Advance(18.99);
        Assert.Equal("Покинуть стол (1)", s.Text(Leave));
        Assert.True(s.Shown(Dialog));
        Assert.Empty(s.Queued);
        s.Advance(0.01);
        Assert.Equal("Покинуть стол (0)", s.Text(Leave));
        Assert.False(s.Shown(Dialog));
        Assert.Equal(["action=leaveGame"], s.Queued);
        s.Advance(30);
        // Queued shows what is waiting; Actions() also covers what has gone out, so a second leave
        // during the 30 seconds would appear here.
        Assert.Equal(["action=leaveGame"], s.Actions());
    }

    [Fact]
    public void Confirming_ends_the_countdown_where_it_stands_without_leaving()
    {
        var s = Asked(3);
        s.Advance(7);
        Assert.Equal("Покинуть стол (13)", s.Text(Leave));
        s.Tap(Dialog + "/panel/confirm");
        Assert.False(s.Shown(Dialog));
        Assert.Equal(["action=confirmSpot"], s.Queued);
        s.Advance(30);
        // The label still reads 20 - 7 = 13, so the countdown was stopped and not merely hidden
        // with the dialog.
        Assert.Equal("Покинуть стол (13)", s.Text(Leave));
        Assert.Equal(["action=confirmSpot"], s.Actions());
    }

    [Fact]
    public void Pressing_the_leave_button_leaves_once_and_ends_the_countdown()
    {
        var s = Asked(2);
        s.Advance(5);
        s.Press(Leave);
        Assert.False(s.Shown(Dialog));
        Assert.Equal(["action=leaveGame"], s.Queued);
        s.Advance(30);
        Assert.Equal(["action=leaveGame"], s.Actions());
        // Frozen at 20 - 5 = 15; a countdown left running would have queued a second leaveGame.
        Assert.Equal("Покинуть стол (15)", s.Text(Leave));
    }

    [Fact]
    public void A_second_confirm_request_restarts_the_one_countdown()
    {
        var s = Asked(1);
        s.Advance(10);
        s.Push(Ev("confirmSpotAbilityP", "\"spot\":1"));
        Assert.Equal("Покинуть стол (20)", s.Text(Leave));
        s.Advance(2);
        Assert.Equal("Покинуть стол (18)", s.Text(Leave));
        // Now 19.9 seconds after the second request and 29.9 after the first. The first countdown
        // would have run out 10 seconds after the restart, so the empty queue shows it was
        // replaced, not joined by another.
        s.Advance(17.9);
        Assert.Empty(s.Queued);
        Assert.True(s.Shown(Dialog));
        // 20.1 seconds after the second request, just past its end.
        s.Advance(0.2);
        Assert.Equal(["action=leaveGame"], s.Queued);
        s.Advance(30);
        Assert.Equal(["action=leaveGame"], s.Actions());
    }

    [Fact]
    public void A_confirm_request_after_a_confirm_counts_again_from_twenty()
    {
        var s = Asked(4);
        s.Tap(Dialog + "/panel/confirm");
        s.Push(Ev("confirmSpotAbilityP", "\"spot\":4"));
        Assert.True(s.Shown(Dialog));
        // The full twenty seconds run again; a count resumed from before the confirm, or left
        // stopped by it, would fail one of the checks below.
        s.Advance(20);
        Assert.False(s.Shown(Dialog));
        Assert.Equal(["action=confirmSpot", "action=leaveGame"], s.Actions());
    }
}

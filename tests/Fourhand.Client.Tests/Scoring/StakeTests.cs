/*
 * Plays through raising a stake at the table, from the server's offer to the queued action, and
 * through the events that settle it. An offer or the partner's raise brings three terms: bonus
 * decides on ten-fold amounts and a label, doubleTime on another label, and rating on whether the
 * raise is refused. The terms stay with the raise control, so the last ones it received count when
 * it is tapped. The settlement tests check where new stake and chip figures appear.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Scoring;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Scoring.ScoringScene;

namespace Fourhand.Client.Tests.Scoring;

public class StakeTests
{
    private static string Offer(int bonus = 0, int doubleTime = 0, int rating = 0) =>
        Ev("raiseStakeAbilityS", $"{{\"bonus\":{bonus},\"doubleTime\":{doubleTime},\"rating\":{rating}}}");

    /// <summary>
    /// Bonus 1 turns 50 into 500, but bonus 2 leaves it at 50: the value is compared with 1 and is
    /// not a multiplier.
    /// </summary>
    [Theory]
    [InlineData(0, "glass=50&action=raiseStake")]
    [InlineData(1, "glass=500&action=raiseStake")]
    [InlineData(2, "glass=50&action=raiseStake")]
    public void Only_bonus_one_makes_the_amount_ten_fold(int bonus, string queued)
    {
        var s = AtTable();
        s.Events(Offer(bonus));
        Assert.True(s.Shown(RaiseControl));

        s.Tap(RaiseControl);
        Assert.True(s.Shown(RaiseDialog));
        s.Tap(RaiseDialog + "/panel/raise50");

        Assert.False(s.Shown(RaiseDialog));
        Assert.Equal([queued], s.Queued);
        Assert.StartsWith(queued + "&session=s1&player=p1&game=9&r=", TestScene.Query(s.NextRequest()));
    }

    [Fact]
    public void An_amount_before_any_offer_is_sent_plain()
    {
        var s = AtTable();
        // The dialog is still closed, so its button is reached through its component instead of a
        // tap. With no terms received, 200 goes out as 200.
        s.E(RaiseDialog + "/panel/raise200").Get<RaiseStakeAction>().OnTap();
        Assert.Equal(["glass=200&action=raiseStake"], s.Queued);
    }

    [Fact]
    public void A_negative_rating_refuses_the_raise_and_zero_does_not()
    {
        var s = AtTable();
        s.Events(Offer(rating: -1));
        // The refusal shows at the tap, not when the offer arrives: the control can be tapped, but
        // it opens the message in place of the amounts.
        s.Tap(RaiseControl);
        Assert.True(s.Shown(MessageDialog));
        Assert.Equal("Недостаточно фишек.", s.Text(MessageDialog + "/panel/simpleErrorText"));
        Assert.False(s.Shown(RaiseDialog));
        Assert.Empty(s.Queued);

        s.Tap(MessageDialog + "/panel/ok");
        s.Events(Offer(rating: 0));
        s.Tap(RaiseControl);
        Assert.True(s.Shown(RaiseDialog));
        Assert.False(s.Shown(MessageDialog));
    }

    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 1, false, true)]
    [InlineData(0, 3, false, true)]
    [InlineData(1, 1, true, true)]
    public void The_labels_follow_the_last_terms(int bonus, int doubleTime, bool bonusShown, bool doubleShown)
    {
        var s = AtTable();
        // Both labels are switched on first, so a false expectation below proves that new terms
        // hide a label again, not merely that it began hidden. Bonus 2 hides its label, while
        // doubleTime 3 shows its label just as 1 does.
        s.Events(Offer(1, 1));
        s.Tap(RaiseControl);
        s.Tap(RaiseDialog + "/panel/cancel");

        s.Events(Offer(bonus, doubleTime));
        s.Tap(RaiseControl);
        Assert.Equal(bonusShown, s.Shown(RaiseDialog + "/panel/bonusLabel"));
        Assert.Equal(doubleShown, s.Shown(RaiseDialog + "/panel/doubleTimeLabel"));
    }

    [Fact]
    public void The_partner_raised_dialog_hides_first_and_hands_its_terms_to_the_table_control()
    {
        var s = AtTable();
        Assert.False(s.Shown(PartnerDialog));
        s.Events(Ev("partnerRaisedP", """{"bonus":1,"doubleTime":0,"rating":-1}"""));
        Assert.True(s.Shown(PartnerDialog));
        Assert.False(s.Shown(RaiseControl));

        // Refused: the partner dialog is gone all the same.
        s.Tap(PartnerRaiseControl);
        Assert.False(s.Shown(PartnerDialog));
        Assert.True(s.Shown(MessageDialog));
        Assert.False(s.Shown(RaiseDialog));
        s.Tap(MessageDialog + "/panel/ok");

        // The plain offer brings up the table's control with every term at 0. A bonus seen on that
        // control later can therefore only have come from the partner's dialog.
        s.Events(Offer(), Ev("partnerRaisedP", """{"bonus":1,"doubleTime":1,"rating":0}"""));
        s.Tap(PartnerRaiseControl);
        Assert.False(s.Shown(PartnerDialog));
        Assert.True(s.Shown(RaiseDialog + "/panel/bonusLabel"));
        s.Tap(RaiseDialog + "/panel/cancel");

        // The table's control got the partner's terms: its amounts count ten-fold.
        s.Tap(RaiseControl);
        Assert.True(s.Shown(RaiseDialog + "/panel/doubleTimeLabel"));
        s.Tap(RaiseDialog + "/panel/raise100");
        Assert.Equal(["glass=1000&action=raiseStake"], s.Queued);
    }

    [Fact]
    public void The_raised_stake_shows_near_the_centre_and_is_the_display_a_round_start_hides()
    {
        var s = AtTable();
        Assert.False(s.Shown("playGround/stakePlace"));
        s.Events(Ev("stakeRaisedP", """{"stake":200}"""));
        Assert.True(s.Shown("playGround/stakePlace"));
        Assert.Equal("200", s.Text("playGround/stakePlace/stakeText"));
        // Both controllers must hold the same element; with two, a round start could leave the old
        // stake on view.
        Assert.Same(s.E("playGround/stakePlace"), s.Controller<RoundStartedGController>().stakePlace);
    }

    [Fact]
    public void The_first_trick_closes_the_raise_window()
    {
        var s = AtTable();
        s.Events(Offer());
        s.Events(Ev("trickScoredG", """{"spot":0,"mount":1,"number":1}"""));
        Assert.False(s.Shown(RaiseControl));
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void Settled_stakes_rewrite_the_seats_and_the_players_own_chips()
    {
        var s = AtTable();
        // Seat 2 starts with 1000 chips, and each settlement replaces the figure outright: 1100,
        // then 950. The glass value is the new balance, not the amount won or lost.
        s.Events(Ev("spotSeizedG", """{"number":2,"player":{"first_name":"Ира"},"glass":1000,"played":4}"""),
            Ev("stakeWonG", """{"spot":2,"glass":1100}"""));
        var chips = s.E("playGround/seat2/spot").Get<Fourhand.Client.Table.SpotController>().playerInfoGlass;
        Assert.Equal("Фишки: 1100", chips.Text);
        s.Events(Ev("stakeLostG", """{"spot":2,"glass":950}"""));
        Assert.Equal("Фишки: 950", chips.Text);

        s.Events(Ev("stakeWonP", """{"glass":1500}"""));
        Assert.Equal("1500", s.Text("playGround/header/profile/glassText"));
        s.Events(Ev("stakeLostP", """{"glass":900}"""));
        Assert.Equal("900", s.Text("playGround/header/profile/glassText"));
        Assert.Empty(s.ErrorReports);
    }

    [Theory]
    [InlineData("stakeWonG", 0)]
    [InlineData("stakeLostG", 5)]
    public void A_seat_out_of_range_is_reported_and_stops_the_answer(string name, int spot)
    {
        var s = AtTable();
        // The raise to 300 follows in the same answer; its display staying hidden shows that
        // handling ended at the bad seat.
        s.Events(Ev(name, $"{{\"spot\":{spot},\"glass\":10}}"), Ev("stakeRaisedP", """{"stake":300}"""));
        Assert.Single(s.ErrorReports);
        Assert.False(s.Shown("playGround/stakePlace"));
    }
}

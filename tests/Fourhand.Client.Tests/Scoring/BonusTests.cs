/*
 * Drives a lobby scene with scripted server events and checks how chip counts reach the screen.
 * Bonus and Ev build the event text, Events delivers it as the answer to the request in flight,
 * and the assertions read the lobby counter, the bonus dialog and its five day backgrounds. The
 * failure case relies on one answer being handled event by event, in order.
 */
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Scoring.ScoringScene;

namespace Fourhand.Client.Tests.Scoring;

public class BonusTests
{
    private static bool[] Backgrounds(TestScene s) =>
        Enumerable.Range(0, 5).Select(d => s.E(BonusDialog + "/panel/days/day" + d).Shown).ToArray();

    private static string Bonus(int glass, int day) => Ev("enterGlassedP", $"{{\"glass\":{glass},\"day\":{day}}}");

    [Fact]
    public void A_top_up_rewrites_the_lobby_chips()
    {
        var s = InLobby();
        s.Events(Ev("glassFilledP", """{"glass":3000}"""));
        Assert.Equal("3000", s.Controller<Fourhand.Client.Scoring.GlassFilledPController>().playerGlass.Text);
        Assert.True(s.Controller<Fourhand.Client.Scoring.GlassFilledPController>().playerGlass.ShownInTree);
    }

    [Fact]
    public void The_bonus_dialog_shows_the_balance_and_only_the_days_background()
    {
        var s = InLobby();
        Assert.False(s.Shown(BonusDialog));
        s.Events(Bonus(1100, 0));
        Assert.True(s.Shown(BonusDialog));
        Assert.Equal("1100", s.Text(BonusDialog + "/panel/profileGlass"));
        Assert.Equal([true, false, false, false, false], Backgrounds(s));

        // Both events arrive in one answer with the dialog already open, so day 4 has to switch
        // off what days 0 and 2 switched on, and 1900 has to replace 1400.
        s.Events(Bonus(1400, 2), Bonus(1900, 4));
        Assert.Equal([false, false, false, false, true], Backgrounds(s));
        Assert.Equal("1900", s.Text(BonusDialog + "/panel/profileGlass"));

        s.Tap(BonusDialog + "/panel/ok");
        Assert.False(s.Shown(BonusDialog));
        Assert.Empty(s.ErrorReports);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_day_without_a_background_fails_after_the_dialog_is_filled(int day)
    {
        var s = InLobby();
        // Day 1 is lit first, so the five false flags below prove that the failing day cleared the
        // old background before it failed.
        s.Events(Bonus(1100, 1));
        s.Events(Bonus(1250, day), Ev("glassFilledP", """{"glass":7}"""));

        Assert.True(s.Shown(BonusDialog));
        Assert.Equal("1250", s.Text(BonusDialog + "/panel/profileGlass"));
        Assert.Equal([false, false, false, false, false], Backgrounds(s));
        Assert.Single(s.ErrorReports);
        Assert.NotEqual("7", s.Controller<Fourhand.Client.Scoring.GlassFilledPController>().playerGlass.Text);
    }
}

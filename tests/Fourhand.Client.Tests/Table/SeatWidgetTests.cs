/*
 * Checks one seat's widget: its countdown, message bubble, network indicator, and the player's
 * name, picture and information. Some tests call the seat's SpotController directly through Spot,
 * others push server events. Time moves only when a test calls Advance or Push, so the sums of the
 * advances decide which second or bar is expected.
 */
using Fourhand.Client.Table;
using static Fourhand.Client.Tests.Table.TableFixture;

namespace Fourhand.Client.Tests.Table;

public class SeatWidgetTests
{
    private const string Timer = "playGround/seat2/spot/timer";
    private const string Bubble = "playGround/seat2/spot/message";

    /// <summary>
    /// 75 is one minute and 15 seconds. A negative time is cut to zero as a whole before it is
    /// split: -65 gives "0 : 0", not a minus in either part.
    /// </summary>
    [Theory]
    [InlineData(75, "1 : 15")]
    [InlineData(60, "1 : 0")]
    [InlineData(9, "0 : 9")]
    [InlineData(1, "0 : 1")]
    [InlineData(0, "0 : 0")]
    [InlineData(-5, "0 : 0")]
    [InlineData(-65, "0 : 0")]
    public void Countdown_text_is_minutes_and_seconds_without_leading_zeros_and_never_below_zero(int t, string text) =>
        Assert.Equal(text, CountdownText.Of(t));

    [Fact]
    public void A_countdown_shows_its_time_from_its_first_frame_counts_each_second_and_stands_at_zero()
    {
        var s = Full();
        // Puts "0 : 40" on the seat first, so the next assert can tell whether SetTimer replaces
        // the text without waiting for a frame.
        s.Spot(2).TimerSetted(40);
        s.Spot(2).SetTimer(75);
        // Never the previous countdown's value: the new one is there at once.
        Assert.Equal("1 : 15", s.Text(Timer));
        s.Advance(1);
        Assert.Equal("1 : 14", s.Text(Timer));
        // 75 less the 16 seconds gone is 59, which also crosses the minute.
        s.Advance(15);
        Assert.Equal("0 : 59", s.Text(Timer));
        // 61 seconds from 59 leads to -2: the text stands at zero while timerTime goes on below
        // it.
        s.Advance(61);
        Assert.Equal("0 : 0", s.Text(Timer));
        Assert.Equal(-2, s.Spot(2).timerTime);
    }

    [Fact]
    public void A_second_countdown_replaces_the_first()
    {
        var s = Full();
        s.Spot(2).SetTimer(30);
        s.Advance(5);
        s.Spot(2).SetTimer(20);
        // One second must take one off the new 20. If the first countdown still ran, its value
        // would show or the text would fall too fast.
        s.Advance(1);
        Assert.Equal("0 : 19", s.Text(Timer));
        s.Advance(1);
        Assert.Equal("0 : 18", s.Text(Timer));
    }

    [Fact]
    public void A_stopped_countdown_shows_what_TimerSetted_gives_until_the_next_one()
    {
        var s = Full();
        // Stopping a seat that has had no countdown is allowed and writes nothing.
        s.Spot(3).StopTimer();
        Assert.Equal("", s.Text("playGround/seat3/spot/timer"));

        s.Spot(2).SetTimer(30);
        Assert.True(s.Shown(Timer));
        s.Advance(3);
        s.Spot(2).StopTimer();
        // A repeated stop changes nothing: the text keeps the 27 left of 30 after three seconds.
        s.Spot(2).StopTimer();
        // A stopped countdown stays on the seat with the time it had left; only the turn's light goes.
        Assert.True(s.Shown(Timer));
        Assert.False(s.Shown("playGround/seat2/turn"));
        Assert.Equal("0 : 27", s.Text(Timer));
        s.Advance(5);
        Assert.Equal("0 : 27", s.Text(Timer));
        // TimerSetted only writes the time and starts no counting, so ten seconds later it still
        // reads 40.
        s.Spot(2).TimerSetted(40);
        Assert.Equal("0 : 40", s.Text(Timer));
        s.Advance(10);
        Assert.Equal("0 : 40", s.Text(Timer));
        s.Spot(2).SetTimer(10);
        s.Advance(1);
        Assert.Equal("0 : 9", s.Text(Timer));
    }

    [Fact]
    public void A_bubble_shows_the_latest_message_for_five_seconds_from_its_arrival()
    {
        var s = Full();
        s.Spot(2).SetMessage("Готов");
        s.Advance(3);
        s.Spot(2).SetMessage("Поехали!");
        // The first message's five seconds end two seconds into this wait. The second must outlive
        // that and go only at its own end, 5.01 seconds after it came.
        s.Advance(4.9);
        Assert.Equal("Поехали!", s.Text(Bubble));
        s.Advance(0.11);
        Assert.Equal("", s.Text(Bubble));
    }

    /// <summary>
    /// The number of bad bars is the age divided by six, rounded down and held between 0 and 5: 13
    /// gives 2, 29 gives 4, 400 gives 5 and -3 gives 0.
    /// </summary>
    [Theory]
    [InlineData(-3, "ooooo")]
    [InlineData(5, "ooooo")]
    [InlineData(6, "xoooo")]
    [InlineData(13, "xxooo")]
    [InlineData(29, "xxxxo")]
    [InlineData(30, "xxxxx")]
    [InlineData(400, "xxxxx")]
    public void The_indicator_draws_one_bad_bar_per_six_seconds_when_the_seat_first_shows(int age, string bars)
    {
        var s = AtTable();
        // The age comes before the seating, so it must be kept for a widget that is not shown yet.
        s.Push(Ev("spotTimedP", "\"number\":2,\"time\":" + N(age)), Seized(2));
        s.Advance(0.01);
        Assert.Equal(bars, s.Bars("playGround/seat2/spot/network"));
    }

    [Fact]
    public void The_indicator_ages_by_itself_and_draws_a_new_age_at_its_next_tick()
    {
        var s = AtTable();
        s.Push(Seized(2));
        s.Advance(5.95);
        Assert.Equal("ooooo", s.Bars("playGround/seat2/spot/network"));
        // Brings the age to 6.01 seconds, just past the first step; the advances below reach 11.91
        // and then 12.01 around the second.
        s.Advance(0.06);
        Assert.Equal("xoooo", s.Bars("playGround/seat2/spot/network"));
        s.Advance(5.9);
        Assert.Equal("xoooo", s.Bars("playGround/seat2/spot/network"));
        s.Advance(0.1);
        Assert.Equal("xxooo", s.Bars("playGround/seat2/spot/network"));
        s.Advance(24);
        Assert.Equal("xxxxx", s.Bars("playGround/seat2/spot/network"));

        // The new age is stored at once, as GetSpotTime shows, but the bars keep the old picture
        // until they are next drawn.
        s.Push(Ev("spotTimedP", "\"number\":2,\"time\":0"));
        Assert.Equal("xxxxx", s.Bars("playGround/seat2/spot/network"));
        Assert.Equal(0, s.Spot(2).GetSpotTime());
        s.Advance(6);
        Assert.Equal("xoooo", s.Bars("playGround/seat2/spot/network"));
    }

    [Fact]
    public void Filling_a_seat_shows_the_first_name_information_and_picture_and_keeps_seat_state()
    {
        var s = Full();
        // Countdown and message are set before the new player arrives, to show that filling the
        // seat replaces the player and leaves both running.
        s.Spot(4).SetTimer(30);
        s.Spot(4).SetMessage("Привет");
        s.Push(Seized(4, "Гоша", glass: 320, played: 12));
        Assert.Equal("Гоша", s.Text("playGround/seat4/spot/name"));
        Assert.Equal("Игры: 12", s.Text("playGround/seat4/infoDialog/panel/playerInfoPlayed"));
        Assert.Equal("Фишки: 320", s.Text("playGround/seat4/infoDialog/panel/playerInfoGlass"));
        Assert.Equal("Привет", s.Text("playGround/seat4/spot/message"));
        Assert.Contains(s.Images.Requests, r => r.Url == "http://pic/s4.png");
        s.Advance(1);
        Assert.Equal("0 : 29", s.Text("playGround/seat4/spot/timer"));

        // Changes only the text in the information dialog; the seat's data keeps the 320 it was
        // seated with.
        s.Spot(4).SetPlayerGlassInfo(150);
        Assert.Equal("Фишки: 150", s.Text("playGround/seat4/infoDialog/panel/playerInfoGlass"));
        Assert.Equal(320, s.Spot(4).GetData()!.glass);
    }

    [Fact]
    public void The_information_button_opens_that_seats_information()
    {
        var s = Full();
        s.Tap("playGround/seat3/spot/infoButton");
        Assert.True(s.Shown("playGround/seat3/infoDialog"));
        // 500 is the chip count Seized gives when a test names none.
        Assert.Equal("Фишки: 500", s.Text("playGround/seat3/infoDialog/panel/playerInfoGlass"));
        s.Tap("playGround/seat3/infoDialog/panel/close");
        Assert.False(s.Shown("playGround/seat3/infoDialog"));
    }
}

using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Cards;

/// <summary>What a player reads at a glance: whose turn, what moved, the last trick, the end of a round and a game.</summary>
public class GlanceTests
{
    private static TestScene Seated(int own = 1)
    {
        var s = CardTable.Start();
        s.Say(Ev("spotSeizedP", "{\"number\":" + own + "}"), Card(1, 1, 101), Card(2, 2, 102), Card(3, 3, 103), Card(4, 4, 104));
        s.Advance(1);
        return s;
    }

    private static string Moved(int position, int spot, int deck) =>
        Ev("cardMovedG", "{\"position\":" + position + ",\"spot\":" + spot + ",\"deck\":" + deck + "}");

    private static string Trick(int spot) => Ev("trickScoredG", "{\"spot\":" + spot + ",\"mount\":1,\"number\":1}");

    private static (float, float) Corner(Rect r) => (r.X, r.Y);

    [Fact]
    public void The_own_turn_lights_the_seat_says_so_and_outlines_only_the_playable_cards()
    {
        var s = Seated();
        s.Say(Ev("moveDefinedG", """{"spot":1,"time":3}"""), Ev("putCardAbilityP", """{"number":2}"""),
            Ev("notPutCardAbilityP", """{"number":1}"""));
        s.Scene.Frame();
        Assert.True(s.Shown("playGround/yourTurn"));
        Assert.Equal("Ваш ход", s.Text("playGround/yourTurn"));
        Assert.True(s.Shown("playGround/seat1/turn"));
        Assert.True(s.Shown(Hand("card2/playable")));
        Assert.False(s.Shown(Hand("card1/playable")));

        // The time runs past zero before the server's move arrives: it stands at zero.
        s.Advance(5);
        Assert.Equal("0 : 0", s.Text("playGround/seat1/spot/timer"));

        // The server played for him: no mark, no lit seat; the stopped countdown tells the time he had left.
        s.Say(Moved(1, 1, 2), Ev("moveTimedG", """{"spot":1,"time":0}"""));
        s.Scene.Frame();
        Assert.False(s.Shown("playGround/yourTurn"));
        Assert.False(s.Shown("playGround/seat1/turn"));
        Assert.Equal("0 : 0", s.Text("playGround/seat1/spot/timer"));
        Assert.All(Enumerable.Range(1, 4), n => Assert.False(s.Shown(Hand("card" + n + "/playable"))));

        // Another seat's turn lights that seat and says nothing to the player.
        s.Say(Ev("moveDefinedG", """{"spot":2,"time":30}"""));
        Assert.True(s.Shown("playGround/seat2/turn"));
        Assert.False(s.Shown("playGround/yourTurn"));
    }

    [Fact]
    public void A_played_card_glides_from_its_seat_a_taken_trick_lingers_then_glides_to_the_takers_pile()
    {
        var s = Seated(own: 3);
        var seats = s.Controller<SeatPlaces>();
        var move = s.E("playGround/moves/move2");
        var home = seats.MoveHome(2);
        var seat = seats.SeatRect(2);
        var start = (seat.X + (seat.W - home.W) / 2, seat.Y + (seat.H - home.H) / 2);

        s.Say(Moved(1, 2, 7));
        Assert.Equal(start, Corner(move.Rect));
        Assert.True(s.Scene.Tweens.IsMoving(move));
        s.Advance(CardMovedGController.Glide / 2);
        var (midX, midY) = Corner(move.Rect);
        Assert.InRange(midX, Math.Min(start.Item1, home.X) + 1, Math.Max(start.Item1, home.X) - 1);
        Assert.NotEqual(start.Item2, midY);
        s.Advance(CardMovedGController.Glide);
        Assert.Equal((home.X, home.Y), Corner(move.Rect));
        Assert.False(s.Scene.Tweens.IsMoving(move));
        Assert.Equal(0, s.Scene.Tweens.Count);

        // The player's own card starts where it lay in his hand, and leaves the hand.
        var handCard = s.E(Hand("card3")).Rect;
        s.Say(Moved(2, 3, 3));
        var own = s.E("playGround/moves/move3").Rect;
        Assert.Equal(handCard.Y + (handCard.H - own.H) / 2, own.Y);
        Assert.False(s.Shown(Hand("card3")));

        s.Say(Moved(3, 4, 8), Moved(4, 1, 9));
        s.Advance(1);
        s.Say(Trick(4));
        s.Advance(CardMovedGController.TrickRest - 0.05);
        Assert.Equal((home.X, home.Y), Corner(move.Rect));
        Assert.True(move.Shown);
        s.Advance(0.05 + CardMovedGController.GatherGlide / 2);
        var pile = seats.PileHome(4);
        Assert.True(Math.Abs(move.Rect.X - pile.X) < Math.Abs(home.X - pile.X));
        // Every card of the trick makes for the middle of the taker's pile.
        foreach (var n in new[] { 1, 2, 3, 4 })
        {
            var m = s.E("playGround/moves/move" + n);
            var (x, y) = s.Scene.Tweens.Destination(m) ?? (m.Rect.X, m.Rect.Y);
            Assert.Equal(pile.X + pile.W / 2, x + m.Rect.W / 2, 3);
            Assert.Equal(pile.Y + pile.H / 2, y + m.Rect.H / 2, 3);
        }
        s.Advance(CardMovedGController.GatherGlide);
        // At rest: hidden, and home again for the next trick.
        Assert.All(Enumerable.Range(1, 4), n => Assert.False(s.Shown("playGround/moves/move" + n)));
        Assert.Equal((home.X, home.Y), Corner(move.Rect));
        Assert.Equal(0, s.Scene.Tweens.Count);
    }

    [Fact]
    public void Motion_redraws_only_while_something_moves()
    {
        var s = Seated();
        s.Advance(2);
        // Frames at 60 a second; the window draws a frame only when the scene changed in it.
        List<int> Redraws(double seconds)
        {
            var changed = new List<int>();
            for (var i = 1; i <= (int)Math.Round(seconds * 60); i++)
            {
                var before = s.Scene.Version;
                s.Clock.Now += 1.0 / 60;
                s.Scene.Frame();
                if (s.Scene.Version != before) changed.Add(i);
            }
            return changed;
        }

        Assert.Empty(Redraws(0.5));
        s.Say(Moved(1, 2, 7));
        var glide = Redraws(1);
        Assert.InRange(glide.Count, 15, 19);
        Assert.True(glide.Max() <= 19, "still drawing after the glide: frame " + glide.Max());
        Assert.Empty(Redraws(1));
    }

    [Fact]
    public void A_pile_shows_the_last_taken_trick_in_its_seats_places_until_tapped_again()
    {
        var s = Seated(own: 2);
        const string view = "playGround/lastTrick";
        s.Tap("playGround/piles/pile1");
        Assert.False(s.Shown(view));

        s.Say(Moved(1, 2, 2), Moved(2, 3, 10), Moved(3, 4, 11), Moved(4, 1, 12), Trick(3));
        // The next trick under way changes nothing of the last one.
        s.Say(Moved(1, 3, 20));
        s.Advance(2);
        s.Tap("playGround/piles/pile3");
        Assert.True(s.Shown(view));
        var seats = s.Controller<SeatPlaces>();
        foreach (var (seat, deck) in new[] { (2, 2), (3, 10), (4, 11), (1, 12) })
        {
            var card = s.E(view + "/seat" + seat);
            Assert.True(card.ShownInTree);
            Assert.Equal("card" + deck, card.Picture!.Name);
            Assert.Equal(seats.MoveHome(seat), card.Rect);
        }
        s.Tap(view);
        Assert.False(s.Shown(view));

        // The L key shows it while held.
        Assert.True(s.Key(Key.LastTrick));
        Assert.True(s.Shown(view));
        Assert.True(s.Key(Key.LastTrickReleased));
        Assert.False(s.Shown(view));

        // Left open while the next trick is taken, it shows that one.
        s.Tap("playGround/piles/pile3");
        s.Say(Moved(2, 4, 21), Moved(3, 1, 22), Moved(4, 2, 23), Trick(1));
        Assert.True(s.Shown(view));
        foreach (var (seat, deck) in new[] { (3, 20), (4, 21), (1, 22), (2, 23) })
            Assert.Equal("card" + deck, s.E(view + "/seat" + seat).Picture!.Name);
        s.Tap(view);

        // Held: shown while pressed, gone on release.
        var pile = s.E("playGround/piles/pile3").Rect;
        s.Scene.PointerDown(pile.X + 4, pile.Y + pile.H / 2);
        s.Scene.Frame();
        Assert.True(s.Shown(view));
        s.Advance(LastTrickShow.Held + 0.1);
        s.Scene.PointerUp(pile.X + 4, pile.Y + pile.H / 2);
        s.Scene.Frame();
        Assert.False(s.Shown(view));

        // A new round puts away a last trick left open, and has none to show.
        s.Tap("playGround/piles/pile3");
        Assert.True(s.Shown(view));
        s.Say(Ev("roundStartedG", """{"spot":1,"time":20}"""));
        Assert.False(s.Shown(view));
        Assert.False(s.Controller<LastTrick>().Show());
    }

    [Fact]
    public void The_next_deal_is_not_covered_by_a_result_already_seen_and_its_figures_stay_on_the_sheet()
    {
        var s = Seated();
        s.Say(Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}"""), Ev("roundStartedG", """{"spot":2,"time":20}"""));
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Say(Ev("cardsGivenG"), Card(1, 5, 105), Card(2, 6, 106));
        Assert.False(s.Shown("playGround/gainDialog"));
        // The hand is his to look at and to tap, not dimmed under a dialog.
        var card = s.E(Hand("card1")).Rect;
        Assert.Same(s.E(Hand("card1")), s.Scene.HitTest(card.X + card.W / 2, card.Y + card.H - 10));
        s.Key(Key.Score);
        Assert.Equal("85", s.Text("playGround/scoreSheetDialog/panel/row1/points1"));

        // A result that comes with the deal itself has not been seen yet: it stays for its time.
        s.Key(Key.Back);
        s.Say(Ev("roundScoredG", """{"score1":60,"score2":60,"total1":0,"total2":0}"""), Ev("cardsGivenG"), Card(1, 7, 107));
        Assert.True(s.Shown("playGround/gainDialog"));
    }

    [Fact]
    public void The_round_result_outlives_the_next_round_start_and_closes_after_a_while()
    {
        var s = Seated();
        var result = Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}""");
        s.Say(result);
        Assert.True(s.Shown("playGround/gainDialog"));
        // In the same answer as the next round's start it is still seen: nothing timed is the player's.
        s.Say(Ev("roundStartedG", """{"spot":2,"time":20}"""));
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Key(Key.Enter);
        Assert.False(s.Shown("playGround/gainDialog"));

        s.Say(result);
        s.Pass(RoundScoredGController.ShownFor - 0.5);
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Pass(1);
        Assert.False(s.Shown("playGround/gainDialog"));
    }

    [Fact]
    public void The_game_over_panel_tells_the_winner_score_and_chips_and_goes_with_the_next_step()
    {
        var s = Seated(own: 2);
        const string panel = "playGround/gameOver";
        s.E("playGround/header/profile/glassText").Text = "1000";
        s.Say(Ev("roundLostG", """{"total1":3,"total2":12}"""),
            Ev("stakeWonG", """{"spot":2,"glass":1100}"""), Ev("stakeWonG", """{"spot":4,"glass":900}"""),
            Ev("stakeLostG", """{"spot":1,"glass":800}"""), Ev("stakeLostG", """{"spot":3,"glass":700}"""),
            Ev("stakeWonP", """{"glass":1100}"""), Ev("gameCompletedG"));
        Assert.True(s.Shown(panel));
        Assert.Equal("Вы победили!", s.Text(panel + "/winner"));
        // Told from his side: he sits at seat 2, whose side has 12.
        Assert.Equal("Мы 12 : 3 Они", s.Text(panel + "/score"));
        Assert.Equal("Выигрыш: +100 фишек", s.Text(panel + "/chips"));
        // A seat's countdown stays readable beside it.
        foreach (var n in new[] { 1, 2, 3, 4 })
            Assert.False(s.E(panel).Rect.Contains(s.E("playGround/seat" + n + "/spot/timer").Rect.X + 1, s.E("playGround/seat" + n + "/spot/timer").Rect.Y + 1));

        s.Say(Ev("roundStartedG", """{"spot":1,"time":20}"""));
        Assert.False(s.Shown(panel));

        s.Say(Ev("stakeLostP", """{"glass":1000}"""), Ev("gameCompletedG"));
        Assert.Equal("Победили соперники", s.Text(panel + "/winner"));
        Assert.Equal("Проигрыш: -100 фишек", s.Text(panel + "/chips"));
        s.Tap(panel + "/ok");
        Assert.False(s.Shown(panel));

        // The next game asks him to confirm his seat: the old game's summary goes beside the question.
        s.Say(Ev("spotSeizedG", """{"number":1}"""), Ev("spotSeizedG", """{"number":3}"""), Ev("spotSeizedG", """{"number":4}"""),
            Ev("gameCompletedG"), Ev("confirmSpotAbilityP", """{"spot":2}"""));
        Assert.False(s.Shown(panel));
        Assert.True(s.Shown("playGround/confirmDialog"));
        Assert.Equal("Партия окончена · Мы 12 : 3 Они", s.Text("playGround/confirmDialog/panel/lastGame"));
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void Without_a_settlement_of_his_own_the_game_over_panel_names_the_winning_seats_and_then_forgets_them()
    {
        var s = Seated(own: 2);
        const string panel = "playGround/gameOver";
        s.Say(Ev("spotSeizedG", """{"number":1,"player":{"first_name":"Иван"}}"""), Ev("spotSeizedG", """{"number":3,"player":{"first_name":"Пётр"}}"""),
            Ev("spotSeizedG", """{"number":4,"player":{"first_name":"Анна"}}"""));
        s.Say(Ev("roundScoredG", """{"score1":85,"score2":35,"total1":2,"total2":0}"""));
        Assert.True(s.Shown("playGround/gainDialog"));
        s.Say(Ev("stakeWonG", """{"spot":1,"glass":1100}"""), Ev("stakeLostG", """{"spot":2,"glass":900}"""),
            Ev("stakeWonG", """{"spot":3,"glass":1100}"""), Ev("stakeLostG", """{"spot":4,"glass":900}"""),
            Ev("gameCompletedG"));
        Assert.True(s.Shown(panel));
        Assert.Equal("Победили: Иван и Пётр", s.Text(panel + "/winner"));
        // One panel at a time: the last round's result makes way for the game's.
        Assert.False(s.Shown("playGround/gainDialog"));
        Assert.Equal("", s.Text(panel + "/chips"));

        s.Say(Ev("stakeLostG", """{"spot":1,"glass":1}"""), Ev("gameCompletedG"));
        Assert.Equal("Партия окончена", s.Text(panel + "/winner"));
        Assert.Empty(s.ErrorReports);
    }

    [Fact]
    public void The_offline_banner_tells_how_long_the_server_has_been_silent_and_goes_with_its_answer()
    {
        var s = Seated();
        const string banner = "alerts/offlineBanner";
        // A minute of answered polls first, so that the time since the last answer differs from the clock.
        for (var i = 0; i < 120; i++) s.Answer("[]");
        Assert.False(s.Shown(banner));
        s.FailNetwork();
        s.Scene.Frame();
        Assert.True(s.Shown(banner));
        Assert.Equal("Нет связи с сервером. Повторяю…", s.Text(banner + "/title"));
        for (var i = 0; i < 6; i++)
        {
            s.Advance(5);
            foreach (var r in s.Http.Pending.Where(r => !ScriptedHttp.IsErrorReport(r)).ToList()) r.FailNetwork("connection refused");
        }
        s.Scene.Frame();
        Assert.Matches("^Последний ответ сервера: (29|3[0-9]) с назад$", s.Text(banner + "/since"));
        s.Answer("[]");
        s.Scene.Frame();
        Assert.False(s.Shown(banner));
        Assert.Equal("Последний ответ сервера: 59 с назад", Fourhand.Client.Session.OfflineBanner.SinceText(59.9));
        Assert.Equal("Последний ответ сервера: 1 мин 0 с назад", Fourhand.Client.Session.OfflineBanner.SinceText(60));
        Assert.Equal("Последний ответ сервера: 1 мин 5 с назад", Fourhand.Client.Session.OfflineBanner.SinceText(65));
    }
}

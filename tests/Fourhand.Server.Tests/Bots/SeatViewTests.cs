/*
 * Checks what a bot is shown of the table through its seat view: its own hand and what its side
 * exchanged, but no hidden hands. Each test deals fixed hands through Play, which runs one tick of
 * a table whose bots share a recording brain. The tests then pick views out of that record by seat
 * and question and compare them.
 */
using System.Text.Json;
using Fourhand.Server.Bots;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Bots;

public class SeatViewTests
{
    /// <summary>Answers as the first level does and keeps every view it was handed.</summary>
    private sealed class Recorder : IBotBrain
    {
        private readonly AtOnce _inner = new(SimpleMind.Instance);
        public List<(BotQuestion Question, SeatView View)> Asked { get; } = new();

        public BotAnswer? Ask(BotQuestion question, SeatView view)
        {
            // Noted before the answer is worked out, so the list keeps the order in which the
            // table asked.
            Asked.Add((question, view));
            return _inner.Ask(question, view);
        }

        public void Foresee(BotQuestion question, SeatView view)
        {
        }
    }

    /// <summary>
    /// The last character is the suit and the rest the rank, each turned into its place in the
    /// list: "10s" becomes suit 1, rank 3.
    /// </summary>
    internal static List<Card> Cs(string text) => text.Split(' ').Select(t =>
        new Card("cshd".IndexOf(t[^1], StringComparison.Ordinal), Array.IndexOf(["7", "8", "9", "10", "J", "Q", "K", "A"], t[..^1]))).ToList();

    // Seat 1 has one low trump and no queens, so it is asked to put it out; seats 2 and 4 hold none and three trumps.
    private const string Seat1 = "9c 10s Js Ks 9h 10h", Seat3 = "10c Jc 9s Qh Ah 10d";
    private const string Seat2 = "Ac Kc Qc Qs As Jh", Seat4 = "Kh 9d Qd Kd Ad Jd";

    private static Recorder Play(params string[] hands)
    {
        // One brain serves all four seats, so its list mixes their views and each test filters by
        // seat.
        var brain = new Recorder();
        var now = DateTimeOffset.UnixEpoch;
        var settings = new TableSettings { BotJoinDelay = TimeSpan.Zero, BotMoveDelay = TimeSpan.Zero, RoundPause = TimeSpan.FromHours(1), Bots = brain };
        var table = BotTable.Seated(Variant.Short, settings, seed: 3, now);
        table.NextHands = hands.Select(Cs).ToArray();
        // The hands must be set before this tick, which deals them. With no bot delays the play
        // runs on within it.
        table.Tick(now);
        return brain;
    }

    /// <summary>
    /// Compared as text, two views match by the contents of their arrays. First throws if the seat
    /// was never asked that question.
    /// </summary>
    private static string Json(Recorder r, int seat, BotQuestion q) =>
        JsonSerializer.Serialize(r.Asked.First(a => a.View.Seat == seat && a.Question == q).View);

    [Fact]
    public void Two_deals_that_differ_only_in_hidden_hands_give_a_seat_the_same_view()
    {
        var a = Play(Seat1, Seat2, Seat3, Seat4);
        // Only the opponents' hands change places; seat 1 and its partner keep theirs.
        var b = Play(Seat1, Seat4, Seat3, Seat2);
        Assert.Equal(Json(a, 1, BotQuestion.Declare), Json(b, 1, BotQuestion.Declare));
        Assert.Equal(Json(a, 1, BotQuestion.PutOut), Json(b, 1, BotQuestion.PutOut));
        // Its own hand is its own: another hand for seat 1 is another view.
        var c = Play("9c 10s Js Ks 9h Jh", Seat2.Replace("Jh", "10h", StringComparison.Ordinal), Seat3, Seat4);
        Assert.NotEqual(Json(a, 1, BotQuestion.Declare), Json(c, 1, BotQuestion.Declare));
    }

    [Fact]
    public void Only_the_two_partners_see_the_cards_of_an_exchange()
    {
        var r = Play(Seat1, Seat2, Seat3, Seat4);
        // The last view a seat was given comes after the exchange is complete; Single also
        // requires that there was just one.
        var owner = r.Asked.Last(a => a.View.Seat == 1).View.Exchanges.Single();
        var partner = r.Asked.Last(a => a.View.Seat == 3).View.Exchanges.Single();
        var other = r.Asked.Last(a => a.View.Seat == 2).View.Exchanges.Single();
        // Seat 1 put out 9c; seat 3 gave its cheapest card, 9s.
        Assert.Equal(new ExchangeSeen(1, true, Cs("9c")[0], Cs("9s")[0], false), owner);
        Assert.Equal(owner, partner);
        Assert.Equal(new ExchangeSeen(1, true, null, null, false), other);
        // An exchange swaps card for card, so only cards played shrink a hand: six dealt and two
        // played leave four.
        Assert.All(r.Asked, a => Assert.Equal(a.View.HandSize - a.View.Played.Count(p => p.Seat == a.View.Seat), a.View.Hand.Length));
    }
}

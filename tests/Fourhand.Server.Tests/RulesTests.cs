using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests;

public class RulesTests
{
    private static Card C(string text)
    {
        var suit = "cshd".IndexOf(text[^1], StringComparison.Ordinal);
        var rank = Array.IndexOf(["7", "8", "9", "10", "J", "Q", "K", "A"], text[..^1]);
        Assert.True(suit >= 0 && rank >= 0, text);
        return new Card(suit, rank);
    }

    private static List<Card> Cs(string text) => text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(C).ToList();

    [Theory]
    [InlineData("7c", 1)]
    [InlineData("Ac", 8)]
    [InlineData("9s", 11)]
    [InlineData("10h", 20)]
    [InlineData("Qd", 30)]
    [InlineData("Ad", 32)]
    public void Picture_numbers_follow_the_suit_and_rank_table(string card, int deck)
    {
        Assert.Equal(deck, C(card).Deck);
        Assert.Equal(C(card), Card.FromDeck(deck));
    }

    [Fact]
    public void Both_decks_hold_120_points_and_split_evenly()
    {
        Assert.Equal((24, 6, Card.Clubs), (Variant.Short.DeckSize, Variant.Short.HandSize, Variant.Short.Trump));
        Assert.Equal((32, 8, Card.Diamonds), (Variant.Long.DeckSize, Variant.Long.HandSize, Variant.Long.Trump));
        Assert.Equal(120, Play.Points(Variant.Short.NewDeck()));
        Assert.Equal(120, Play.Points(Variant.Long.NewDeck()));
        Assert.Equal(32, Variant.Long.NewDeck().Select(c => c.Deck).Distinct().Count());
        Assert.DoesNotContain(Variant.Short.NewDeck(), c => c.Rank < Card.Nine);
    }

    [Theory]
    // hand, trick so far, expected legal cards
    [InlineData("9s Kh Ac", "", "9s Kh Ac")]
    [InlineData("9s Kh Ac", "10h", "Kh")]
    [InlineData("9s Kh Ah", "10h 9c", "Kh Ah")]
    [InlineData("9s Ac Qd", "10h", "9s Ac Qd")]
    [InlineData("9s Ac", "Kc Ah", "Ac")]
    public void Follow_suit_when_you_can_else_any_card(string hand, string trick, string legal)
    {
        Assert.Equal(Cs(legal), Play.LegalCards(Cs(hand), Cs(trick)));
        Assert.False(Play.IsLegal(Cs(hand), Cs(trick), C("8d")));
    }

    [Theory]
    // trick in play order, trump suit, index of the winning card
    [InlineData("9h Ah 10h Kh", Card.Clubs, 1)]
    [InlineData("Ah 10h 7c Kh", Card.Clubs, 2)]
    [InlineData("Ah 9c 10c Kh", Card.Clubs, 2)]
    [InlineData("9h As Ad 10h", Card.Clubs, 3)]
    [InlineData("9h As Ad 10h", Card.Diamonds, 2)]
    [InlineData("Qs Ks 10s Js", Card.Clubs, 2)]
    [InlineData("7s 8h 9h 8s", Card.Diamonds, 3)]
    public void Highest_trump_wins_else_highest_of_the_suit_led(string trick, int trump, int winner)
    {
        Assert.Equal(winner, Play.WinnerIndex(Cs(trick), trump));
    }

    [Theory]
    // points of side 1 and 2, tricks of side 1 and 2, multiplier -> game points of side 1 and 2, egg
    [InlineData(61, 59, 3, 3, 1, 1, 0, false)]
    [InlineData(59, 61, 3, 3, 1, 0, 1, false)]
    [InlineData(90, 30, 5, 1, 1, 2, 0, false)]
    [InlineData(89, 31, 5, 1, 1, 1, 0, false)]
    [InlineData(120, 0, 6, 0, 1, 3, 0, false)]
    [InlineData(0, 120, 0, 8, 1, 0, 3, false)]
    [InlineData(120, 0, 5, 1, 1, 2, 0, false)] // a trick of no points is still a trick
    [InlineData(60, 60, 3, 3, 1, 0, 0, true)]
    [InlineData(70, 50, 4, 2, 2, 2, 0, false)] // after an egg
    [InlineData(100, 20, 4, 2, 4, 8, 0, false)]
    public void Round_scoring(int p1, int p2, int t1, int t2, int mult, int g1, int g2, bool egg)
    {
        Assert.Equal(new Scoring.RoundResult(g1, g2, egg), Scoring.Round(p1, p2, t1, t2, mult));
    }

    [Theory]
    [InlineData(11, 10, 0)]
    [InlineData(12, 3, 1)]
    [InlineData(13, 12, 1)]
    [InlineData(4, 12, 2)]
    [InlineData(12, 12, 0)]
    public void First_side_to_twelve_wins(int t1, int t2, int winner) => Assert.Equal(winner, Scoring.GameWinner(t1, t2));

    [Theory]
    // winning side, stake, balances of seats 1..4 -> changes of seats 1..4
    [InlineData(1, 100, new[] { 500, 500, 500, 500 }, new[] { 100, -100, 100, -100 })]
    [InlineData(2, 250, new[] { 1000, 300, 1000, 300 }, new[] { -250, 250, -250, 250 })]
    [InlineData(1, 100, new[] { 500, 40, 500, 100 }, new[] { 70, -40, 70, -100 })] // a short loser pays what he has
    [InlineData(2, 100, new[] { 0, 500, 0, 500 }, new[] { 0, 0, 0, 0 })]
    [InlineData(1, 100, new[] { 500, 33, 500, 0 }, new[] { 17, -33, 16, 0 })]
    public void Stake_settlement_balances(int winner, int stake, int[] balances, int[] expected)
    {
        var delta = Scoring.Settle(winner, stake, balances);
        Assert.Equal(expected, delta);
        Assert.Equal(0, delta.Sum());
    }

    [Fact]
    public void Seats_partners_and_order()
    {
        int[] seats = [1, 2, 3, 4];
        Assert.Equal([3, 4, 1, 2], seats.Select(Scoring.Partner));
        Assert.Equal([2, 3, 4, 1], seats.Select(Scoring.Next));
        Assert.Equal([4, 1, 2, 3], seats.Select(Scoring.Previous));
        Assert.Equal([1, 2, 1, 2], seats.Select(Scoring.SideOf));
    }

    [Theory]
    // hand, trick so far, trump, expected choice
    [InlineData("9h Kh Ah 7c", "10h", Card.Clubs, "Ah")]          // takes it, with the only card that does
    [InlineData("Kh Ah 7c", "Qh", Card.Clubs, "Kh")]               // cheapest card that takes it
    [InlineData("9s Js 7c", "Ah", Card.Clubs, "7c")]               // no heart: the lowest trump takes it
    [InlineData("9h Ah", "10h Kh", Card.Clubs, "9h")]              // partner's 10h holds over the opponent's Kh
    [InlineData("9h Ah", "Qh Ah 10h", Card.Clubs, "9h")]           // partner's Ah holds: throw the lowest
    [InlineData("9s Qd Ac", "", Card.Clubs, "9s")]                 // leading: lowest, trumps last
    public void Bot_takes_cheaply_else_throws_lowest(string hand, string trick, int trump, string choice)
    {
        Assert.Equal(C(choice), Play.BotChoice(Cs(hand), Cs(trick), trump));
    }
}

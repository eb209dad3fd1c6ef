using Fourhand.Client.Cards;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Tests.Cards;

/// <summary>Each face reads as the card the server's number names: its index, its colour and its middle.</summary>
public class CardFaceTests
{
    public enum Middle { Pips, Court, Ace }

    [Theory]
    [InlineData(1, "7", "♣", false, Middle.Pips, 7)]
    [InlineData(10, "8", "♠", false, Middle.Pips, 8)]
    [InlineData(19, "9", "♥", true, Middle.Pips, 9)]
    [InlineData(28, "10", "♦", true, Middle.Pips, 10)]
    [InlineData(5, "В", "♣", false, Middle.Court, 0)]
    [InlineData(14, "Д", "♠", false, Middle.Court, 0)]
    [InlineData(23, "К", "♥", true, Middle.Court, 0)]
    [InlineData(8, "Т", "♣", false, Middle.Ace, 0)]
    [InlineData(16, "Т", "♠", false, Middle.Ace, 0)]
    [InlineData(24, "Т", "♥", true, Middle.Ace, 0)]
    [InlineData(32, "Т", "♦", true, Middle.Ace, 0)]
    public void A_face_shows_its_rank_and_suit_in_the_suits_colour(int number, string rank, string suit, bool red, Middle middle, int pips)
    {
        var face = CardFaces.Deck[number - 1];
        var texts = face.Ops!.OfType<DrawText>().ToList();

        Assert.All(texts, t => Assert.True(red ? t.Color.R > 150 && t.Color.G < 80 : t.Color is { R: < 60, G: < 60, B: < 60 },
            $"{t.Text} of card {number} is drawn in {t.Color}"));
        // The index, upright in two corners.
        Assert.Equal(2, texts.Count(t => t.Text == rank && t.Size == 42));
        Assert.Equal(2, texts.Count(t => t.Text == suit && t.Size == 34));
        Assert.Equal(pips, texts.Count(t => t.Text == suit && t.Size == 40));
        // A court card's middle holds its letter over its suit; an ace's, one large suit.
        Assert.Equal(middle == Middle.Court, texts.Any(t => t.Text == rank && t.Size > 42));
        Assert.Equal(middle == Middle.Court, texts.Any(t => t.Text == suit && t.Size is > 42 and < 100));
        Assert.Equal(middle == Middle.Ace, texts.Any(t => t.Text == suit && t.Size > 100));
        Assert.DoesNotContain(texts, t => t.Text != rank && t.Text != suit);
    }
}

namespace Fourhand.Server.Rules;

/// <summary>The two table variants: 24 cards with clubs trump, 32 cards with diamonds trump.</summary>
public sealed class Variant
{
#pragma warning disable CA1720 // the short and the long deck, not the types
    public static readonly Variant Short = new(1, Card.Clubs, Card.Nine);
    public static readonly Variant Long = new(2, Card.Diamonds, Card.Seven);
#pragma warning restore CA1720

    private Variant(int number, int trump, int lowestRank)
    {
        Number = number;
        Trump = trump;
        LowestRank = lowestRank;
    }

    public int Number { get; }
    public int Trump { get; }
    public int LowestRank { get; }
    public int DeckSize => 4 * (8 - LowestRank);
    public int HandSize => DeckSize / 4;

    public static Variant? FromNumber(int n) => n switch { 1 => Short, 2 => Long, _ => null };

    /// <summary>The ordered full deck, suit by suit, low rank first.</summary>
    public List<Card> NewDeck()
    {
        var cards = new List<Card>(DeckSize);
        for (var s = 0; s < 4; s++)
            for (var r = LowestRank; r < 8; r++)
                cards.Add(new Card(s, r));
        return cards;
    }
}

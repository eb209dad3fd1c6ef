namespace Fourhand.Server.Rules;

/// <summary>A card face: suit 0..3 (clubs, spades, hearts, diamonds), rank 0..7 (7, 8, 9, 10, J, Q, K, A).</summary>
public readonly record struct Card(int Suit, int Rank)
{
    public const int Clubs = 0, Spades = 1, Hearts = 2, Diamonds = 3;
    public const int Seven = 0, Eight = 1, Nine = 2, Ten = 3, Jack = 4, Queen = 5, King = 6, Ace = 7;

    /// <summary>The picture number the client draws: suit x 8 + rank + 1.</summary>
    public int Deck => Suit * 8 + Rank + 1;

    public static Card FromDeck(int deck) => new((deck - 1) / 8, (deck - 1) % 8);

    /// <summary>The card's bit in a set of cards held as one 32-bit mask (suit x 8 + rank).</summary>
    public int Index => Suit * 8 + Rank;

    public uint Bit => 1u << Index;

    public static Card FromIndex(int index) => new(index >> 3, index & 7);

    public static uint Mask(IEnumerable<Card> cards)
    {
        var m = 0u;
        foreach (var c in cards) m |= c.Bit;
        return m;
    }

    /// <summary>Order inside a suit, high to low A, 10, K, Q, J, 9, 8, 7.</summary>
    public int Strength => Rank switch
    {
        Ace => 7,
        Ten => 6,
        King => 5,
        Queen => 4,
        Jack => 3,
        Nine => 2,
        Eight => 1,
        _ => 0,
    };

    public int Points => Rank switch
    {
        Ace => 11,
        Ten => 10,
        King => 4,
        Queen => 3,
        Jack => 2,
        _ => 0,
    };

    public override string ToString() =>
        "7 8 9 10 J Q K A".Split(' ')[Rank] + "cshd"[Suit];
}

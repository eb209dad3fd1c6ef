namespace Fourhand.Server.Rules;

/// <summary>Trick rules: follow suit when you can, highest trump wins, else highest of the suit led.</summary>
public static class Play
{
    public static bool IsLegal(IReadOnlyList<Card> hand, IReadOnlyList<Card> trick, Card card) =>
        (Legal(Card.Mask(hand), trick.Count == 0 ? -1 : trick[0].Suit) & card.Bit) != 0;

    public static List<Card> LegalCards(IReadOnlyList<Card> hand, IReadOnlyList<Card> trick)
    {
        var legal = Legal(Card.Mask(hand), trick.Count == 0 ? -1 : trick[0].Suit);
        return hand.Where(c => (legal & c.Bit) != 0).ToList();
    }

    public static uint SuitMask(int suit) => 0xFFu << (suit * 8);

    /// <summary>The cards of <paramref name="hand"/> that may be played to a trick led in <paramref name="led"/> (-1: none led yet).</summary>
    public static uint Legal(uint hand, int led)
    {
        if (led < 0) return hand;
        var follow = hand & SuitMask(led);
        return follow != 0 ? follow : hand;
    }

    /// <summary>Index in <paramref name="trick"/> of the card that takes it (so far).</summary>
    public static int WinnerIndex(IReadOnlyList<Card> trick, int trump)
    {
        var best = 0;
        for (var i = 1; i < trick.Count; i++)
            if (Beats(trick[i], trick[best], trick[0].Suit, trump)) best = i;
        return best;
    }

    public static bool Beats(Card challenger, Card holder, int led, int trump)
    {
        if (challenger.Suit == holder.Suit) return challenger.Strength > holder.Strength;
        if (challenger.Suit == trump) return true;
        if (holder.Suit == trump) return false;
        return challenger.Suit == led && holder.Suit != led;
    }

    /// <summary>The cheapest card by worth: non-trumps before trumps, then lowest strength, then fewest points.</summary>
    public static Card Lowest(IEnumerable<Card> cards, int trump) =>
        cards.OrderBy(c => c.Suit == trump ? 1 : 0).ThenBy(c => c.Strength).ThenBy(c => c.Suit).First();

    public static int Points(IEnumerable<Card> cards) => cards.Sum(c => c.Points);

    /// <summary>
    /// The bots' play: take the trick with the cheapest card that takes it, unless the partner holds it;
    /// otherwise throw the lowest legal card.
    /// </summary>
    public static Card BotChoice(IReadOnlyList<Card> hand, IReadOnlyList<Card> trick, int trump)
    {
        var legal = LegalCards(hand, trick);
        if (trick.Count == 0) return Lowest(legal, trump);
        var holder = WinnerIndex(trick, trump);
        var partnerHolds = trick.Count >= 2 && holder == trick.Count - 2;
        if (!partnerHolds)
        {
            var winners = legal.Where(c => Beats(c, trick[holder], trick[0].Suit, trump)).ToList();
            if (winners.Count > 0) return Lowest(winners, trump);
        }
        return Lowest(legal, trump);
    }
}

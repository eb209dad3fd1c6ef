using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// Plays a known deal to its end quickly, every seat by the same plain habits: lead a card no one can take in
/// its suit, else the cheapest; take a trick from the other side as cheaply as possible; give points to a trick
/// the partner holds as last to play; otherwise throw the cheapest card.
/// </summary>
public static class Playout
{
    /// <summary>Every card from the cheapest to the dearest, by trump suit: the order the first level throws in.</summary>
    private static readonly int[][] Cheap = Enumerable.Range(0, 4).Select(CheapOrder).ToArray();

    public static int[] OrderFor(int trump) => Cheap[trump];

    private static int[] CheapOrder(int trump)
    {
        var left = Enumerable.Range(0, 32).Select(Card.FromIndex).ToList();
        var order = new int[32];
        for (var i = 0; i < 32; i++)
        {
            var c = Rules.Play.Lowest(left, trump);
            order[i] = c.Index;
            left.Remove(c);
        }
        return order;
    }

    /// <summary>Plays <paramref name="d"/> out; returns how many cards were played.</summary>
    public static int Run(Deal d)
    {
        var n = 0;
        while (!d.Over)
        {
            d.Play(Choose(d));
            n++;
        }
        return n;
    }

    public static int Choose(Deal d)
    {
        var legal = d.Legal();
        var order = Cheap[d.Trump];
        if (d.Count == 0)
        {
            var remaining = d.Remaining;
            // A card above every other one left in its suit, outside trumps, takes the trick unless trumped.
            for (var i = 31; i >= 0; i--)
            {
                var c = order[i];
                if ((legal & (1u << c)) == 0 || c >> 3 == d.Trump) continue;
                if (TopOfSuit(c, remaining)) return c;
            }
            return Lowest(legal, order);
        }
        var holding = d.Trick[d.Holder];
        var partnerHolds = Scoring.SideOf(d.HolderSeat) == Scoring.SideOf(d.ToMove);
        if (partnerHolds)
        {
            if (d.Count < 3) return Lowest(legal, order);
            // Last to play and the trick is ours: the most points that do not spend a trump.
            int best = -1, most = -1;
            for (var m = legal; m != 0; m &= m - 1)
            {
                var c = System.Numerics.BitOperations.TrailingZeroCount(m);
                if (c >> 3 == d.Trump) continue;
                var p = Card.FromIndex(c).Points;
                if (p > most) (best, most) = (c, p);
            }
            return best >= 0 ? best : Lowest(legal, order);
        }
        for (var i = 0; i < 32; i++)
        {
            var c = order[i];
            if ((legal & (1u << c)) != 0 && d.Beats(c, holding)) return c;
        }
        return Lowest(legal, order);
    }

    public static int Lowest(uint cards, int[] order)
    {
        for (var i = 0; i < 32; i++)
            if ((cards & (1u << order[i])) != 0) return order[i];
        throw new InvalidOperationException("no card to play");
    }

    private static bool TopOfSuit(int card, uint remaining)
    {
        var strength = Card.FromIndex(card).Strength;
        var suit = card >> 3;
        for (var r = 0; r < 8; r++)
        {
            var other = suit * 8 + r;
            if (other != card && (remaining & (1u << other)) != 0 && Card.FromIndex(other).Strength > strength) return false;
        }
        return true;
    }
}

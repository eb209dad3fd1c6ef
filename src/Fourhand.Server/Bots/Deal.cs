using System.Numerics;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// A round in play with every hand known (a deal sampled for one seat), cards as bit masks for speed. Legality,
/// the trick's holder and the points are the rules' own functions; this only keeps the state.
/// </summary>
public sealed class Deal
{
    /// <summary>Hands by seat number (index 0 unused).</summary>
    public uint[] Hands { get; } = new uint[5];
    public int[] Trick { get; } = new int[4];
    /// <summary>Card points and tricks by side (index 0 unused).</summary>
    public int[] Points { get; } = new int[3];
    public int[] Tricks { get; } = new int[3];

    public Deal(int trump) => Trump = trump;

    public int Trump { get; }
    public int Leader { get; set; }
    public int Count { get; set; }
    /// <summary>Position in the trick of the card that holds it.</summary>
    public int Holder { get; private set; }

    public int Led => Count == 0 ? -1 : Trick[0] >> 3;
    public int ToMove => (Leader - 1 + Count) % 4 + 1;
    public int HolderSeat => (Leader - 1 + Holder) % 4 + 1;
    public uint Remaining => Hands[1] | Hands[2] | Hands[3] | Hands[4];
    public bool Over => Count == 0 && Remaining == 0;

    public uint Legal() => Rules.Play.Legal(Hands[ToMove], Led);

    public bool Beats(int card, int holding) =>
        Rules.Play.Beats(Card.FromIndex(card), Card.FromIndex(holding), Led, Trump);

    public void CopyFrom(Deal d)
    {
        Array.Copy(d.Hands, Hands, 5);
        Array.Copy(d.Trick, Trick, 4);
        Array.Copy(d.Points, Points, 3);
        Array.Copy(d.Tricks, Tricks, 3);
        Leader = d.Leader;
        Count = d.Count;
        Holder = d.Holder;
    }

    /// <summary>The deal as a seat's view and one sampled placing of the cards it cannot see make it.</summary>
    public static Deal Of(SeatView v, Inference inf, uint[] others)
    {
        var d = new Deal(v.Trump);
        for (var s = 1; s <= 4; s++) d.Hands[s] = s == v.Seat ? inf.Own : others[s];
        d.Leader = v.FirstLeader;
        foreach (var p in v.Played)
        {
            d.Hands[p.Seat] |= p.Card.Bit;
            if (d.Count == 0) d.Leader = p.Seat;
            d.Play(p.Card.Index);
        }
        return d;
    }

    /// <summary>Plays a card of the seat to move; at the fourth card the trick goes to its taker, who leads next.</summary>
    /// <returns>the card points the trick brought, when it was completed; else 0</returns>
    public int Play(int card)
    {
        var seat = ToMove;
        Hands[seat] &= ~(1u << card);
        if (Count == 0) Holder = 0;
        else if (Beats(card, Trick[Holder])) Holder = Count;
        Trick[Count++] = card;
        if (Count < 4) return 0;
        var taker = HolderSeat;
        var side = Scoring.SideOf(taker);
        var points = 0;
        for (var i = 0; i < 4; i++) points += Card.FromIndex(Trick[i]).Points;
        Points[side] += points;
        Tricks[side]++;
        Leader = taker;
        Count = 0;
        return points;
    }

    /// <summary>The round's result for <paramref name="side"/>: its game points won less those lost, at multiplier 1.</summary>
    public int GamePoints(int side)
    {
        var r = Scoring.Round(Points[1], Points[2], Tricks[1], Tricks[2], 1);
        return side == 1 ? r.Points1 - r.Points2 : r.Points2 - r.Points1;
    }

    /// <summary>Takes back the last card: the trick as it stood before it (the trick's points are taken back by the caller).</summary>
    public void Restore(int leader, int count, int holder)
    {
        Leader = leader;
        Count = count;
        Holder = holder;
    }

    public static int Size(uint cards) => BitOperations.PopCount(cards);
}

using System.Numerics;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// What a seat can tell of the hands it cannot see, as constraints on the cards still unplayed: how many each
/// seat holds, the suits it has shown it lacks, the cards it must or cannot hold, and how many trumps it may hold.
/// </summary>
public sealed class Inference
{
    private Inference(int seat, int trump)
    {
        Seat = seat;
        Trump = trump;
    }

    public int Seat { get; }
    public int Trump { get; }
    /// <summary>The seat's own cards (with a trump it has put out and not yet had answered).</summary>
    public uint Own { get; private set; }
    /// <summary>The cards not played and not the seat's own: the ones to place.</summary>
    public uint Unknown { get; private set; }
    /// <summary>By seat number (index 0 unused): cards held now, cards it may hold, cards it must hold, trumps held at least and at most.</summary>
    public int[] Count { get; } = new int[5];
    public uint[] Allowed { get; } = [0, ~0u, ~0u, ~0u, ~0u];
    public uint[] Must { get; } = new uint[5];
    public int[] TrumpsMin { get; } = new int[5];
    public int[] TrumpsMax { get; } = [0, 99, 99, 99, 99];
    /// <summary>Suits each seat has shown it lacks, as a card mask of those suits.</summary>
    public uint[] Voids { get; } = new uint[5];

    public uint TrumpMask => Rules.Play.SuitMask(Trump);

    /// <param name="infer">false: only how many cards each seat holds, as if nothing had been shown</param>
    public static Inference From(SeatView v, bool infer = true)
    {
        var inf = new Inference(v.Seat, v.Trump);
        var deck = Card.Mask(Variant.FromNumber(v.Variant)!.NewDeck());
        var played = 0u;
        var playedTrumps = new int[5];
        for (var i = 0; i < v.Played.Length; i++)
        {
            var p = v.Played[i];
            played |= p.Card.Bit;
            if (p.Card.Suit == v.Trump) playedTrumps[p.Seat]++;
            var led = v.Played[i / 4 * 4].Card.Suit;
            if (p.Card.Suit != led) inf.Voids[p.Seat] |= Rules.Play.SuitMask(led);
        }
        inf.Own = Card.Mask(v.Hand);
        foreach (var e in v.Exchanges)
            if (e.Owner == v.Seat && e.PutOut && e.Given is null && !e.Declined && e.Trump is { } out1) inf.Own |= out1.Bit;
        inf.Unknown = deck & ~played & ~inf.Own;
        if (!infer) Array.Clear(inf.Voids);
        for (var s = 1; s <= 4; s++)
        {
            inf.Count[s] = s == v.Seat ? 0 : v.HandSize - v.Played.Count(p => p.Seat == s);
            inf.Allowed[s] = s == v.Seat ? 0 : inf.Unknown & ~inf.Voids[s];
        }
        if (!infer) return inf;
        foreach (var side in v.NoQueenSides)
            foreach (var s in new[] { side, side + 2 })
                for (var suit = 0; suit < 4; suit++)
                    inf.Allowed[s] &= ~new Card(suit, Card.Queen).Bit;
        inf.FromExchanges(v, playedTrumps);
        for (var s = 1; s <= 4; s++) inf.Must[s] &= inf.Unknown;
        return inf;
    }

    private void FromExchanges(SeatView v, int[] playedTrumps)
    {
        foreach (var e in v.Exchanges)
        {
            var partner = Scoring.Partner(e.Owner);
            // The seat it went to holds a card seen changing hands until it is played.
            if (v.Seat == e.Owner && e.Given is not null && e.Trump is { } t) Must[partner] |= t.Bit;
            if (v.Seat == partner && e.Given is { } g) Must[e.Owner] |= g.Bit;
            if (v.Seat == e.Owner || (v.Seat == partner && e.Given is not null)) continue;
            // An owner is offered only with exactly one trump; kept or handed back, he still has one. Put out
            // and answered unseen, he has at most the one his partner may have given. Two offers on one side
            // blur this, and then nothing is told.
            if (v.Exchanges.Count(x => Scoring.SideOf(x.Owner) == Scoring.SideOf(e.Owner)) != 1) continue;
            // The partner asked to answer counts the trump in between as still the owner's: his one trump.
            var exactly = !e.PutOut || e.Declined || v.Seat == partner;
            TrumpsMax[e.Owner] = Math.Max(0, 1 - playedTrumps[e.Owner]);
            TrumpsMin[e.Owner] = exactly ? TrumpsMax[e.Owner] : 0;
        }
    }

    /// <summary>Whether a deal of the unknown cards (by seat number) meets every constraint.</summary>
    public bool Admits(uint[] hands)
    {
        var all = 0u;
        for (var s = 1; s <= 4; s++)
        {
            if (s == Seat) continue;
            var h = hands[s];
            if ((all & h) != 0 || BitOperations.PopCount(h) != Count[s]) return false;
            if ((h & ~Allowed[s]) != 0 || (h & Must[s]) != Must[s]) return false;
            var trumps = BitOperations.PopCount(h & TrumpMask);
            if (trumps < TrumpsMin[s] || trumps > TrumpsMax[s]) return false;
            all |= h;
        }
        return all == Unknown;
    }
}

using System.Numerics;

namespace Fourhand.Server.Bots;

/// <summary>
/// Deals the cards a seat cannot see to the other seats, at random but within every constraint it has inferred.
/// Cards with the fewest places go first, each to a seat in proportion to the room it has left; a dead end starts
/// again, and after a few a search finds a deal wherever one exists.
/// </summary>
public sealed class Sampler(Inference inf)
{
    private const int Tries = 24;
    private const int SearchLimit = 20_000;
    private readonly int[] _cards = new int[32];
    private int _steps;

    /// <summary>Cards placed so far, over every try and search: what sampling has cost.</summary>
    public long Work { get; private set; }

    /// <summary>The hands by seat number (the seat's own left empty); null only when the constraints admit no deal.</summary>
    public uint[]? Deal(Random random)
    {
        for (var i = 0; i < Tries; i++)
            if (TryGreedy(random) is { } hands) return hands;
        var h = new uint[5];
        var room = new int[5];
        for (var s = 1; s <= 4; s++)
        {
            h[s] = inf.Must[s];
            room[s] = inf.Count[s] - BitOperations.PopCount(h[s]);
        }
        var rest = inf.Unknown & ~(h[1] | h[2] | h[3] | h[4]);
        _steps = 0;
        return Search(rest, h, room, random) ? h : null;
    }

    private uint[]? TryGreedy(Random random)
    {
        var h = new uint[5];
        var room = new int[5];
        var trumps = new int[5];
        for (var s = 1; s <= 4; s++)
        {
            h[s] = inf.Must[s];
            room[s] = inf.Count[s] - BitOperations.PopCount(h[s]);
            trumps[s] = BitOperations.PopCount(h[s] & inf.TrumpMask);
            if (room[s] < 0) return null;
        }
        var rest = inf.Unknown & ~(h[1] | h[2] | h[3] | h[4]);
        var n = 0;
        for (var m = rest; m != 0; m &= m - 1) _cards[n++] = BitOperations.TrailingZeroCount(m);
        while (n > 0)
        {
            // The card with the fewest seats that may take it, ties broken at random.
            int pick = -1, fewest = 5;
            var start = random.Next(n);
            for (var k = 0; k < n; k++)
            {
                var i = (start + k) % n;
                var places = 0;
                for (var s = 1; s <= 4; s++)
                    if (Takes(s, _cards[i], room, trumps)) places++;
                if (places < fewest)
                {
                    fewest = places;
                    pick = i;
                }
            }
            if (fewest == 0) return null;
            var card = _cards[pick];
            _cards[pick] = _cards[--n];
            Work++;
            var total = 0;
            for (var s = 1; s <= 4; s++)
                if (Takes(s, card, room, trumps)) total += room[s];
            var r = random.Next(total);
            for (var s = 1; s <= 4; s++)
            {
                if (!Takes(s, card, room, trumps)) continue;
                r -= room[s];
                if (r >= 0) continue;
                h[s] |= 1u << card;
                room[s]--;
                if ((inf.TrumpMask & (1u << card)) != 0) trumps[s]++;
                break;
            }
        }
        return inf.Admits(h) ? h : null;
    }

    private bool Takes(int seat, int card, int[] room, int[] trumps) =>
        room[seat] > 0 && (inf.Allowed[seat] & (1u << card)) != 0
        && ((inf.TrumpMask & (1u << card)) == 0 || trumps[seat] < inf.TrumpsMax[seat]);

    /// <summary>Places the rest card by card, trying the seats in a random order, until the whole deal is admitted.</summary>
    private bool Search(uint rest, uint[] h, int[] room, Random random)
    {
        if (rest == 0) return inf.Admits(h);
        if (++_steps > SearchLimit) return false;
        Work++;
        var card = BitOperations.TrailingZeroCount(rest);
        var bit = 1u << card;
        var first = random.Next(4);
        for (var k = 0; k < 4; k++)
        {
            var s = (first + k) % 4 + 1;
            if (room[s] == 0 || (inf.Allowed[s] & bit) == 0) continue;
            if ((inf.TrumpMask & bit) != 0 && BitOperations.PopCount(h[s] & inf.TrumpMask) >= inf.TrumpsMax[s]) continue;
            h[s] |= bit;
            room[s]--;
            if (Search(rest & ~bit, h, room, random)) return true;
            h[s] &= ~bit;
            room[s]++;
        }
        return false;
    }
}

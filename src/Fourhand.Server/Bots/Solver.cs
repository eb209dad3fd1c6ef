using System.Numerics;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// Solves the rest of a round with every hand known: the card points one side takes when both sides play their
/// best (alpha-beta, positions between tricks remembered). It stops when its node allowance is spent.
/// </summary>
public sealed class Solver
{
    private readonly Dictionary<ulong, int> _known = new();
    private readonly int[][] _moves = [new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8], new int[8]];
    private Deal _d = null!;
    private int _side;
    private long _limit;

    public long Nodes { get; private set; }
    public bool Aborted { get; private set; }

    /// <summary>Forget the remembered positions: the next deal has other hands.</summary>
    public void NewDeal() => _known.Clear();

    /// <summary>
    /// The card points <paramref name="side"/> takes from here to the round's end (the trick in play included),
    /// or null when more than <paramref name="nodes"/> positions would be needed.
    /// </summary>
    public int? Value(Deal deal, int side, long nodes)
    {
        _d = deal;
        _side = side;
        _limit = Nodes + nodes;
        Aborted = false;
        var v = Search(-1, 121, 0);
        return Aborted ? null : v;
    }

    private int Search(int alpha, int beta, int ply)
    {
        if (++Nodes > _limit)
        {
            Aborted = true;
            return 0;
        }
        var d = _d;
        if (d.Over) return 0;
        ulong key = 0;
        if (d.Count == 0)
        {
            key = d.Remaining | ((ulong)d.Leader << 32);
            if (_known.TryGetValue(key, out var bounds))
            {
                int lo = (short)(bounds & 0xFFFF), hi = bounds >> 16;
                if (lo >= beta) return lo;
                if (hi <= alpha) return hi;
                if (lo == hi) return lo;
                alpha = Math.Max(alpha, lo);
                beta = Math.Min(beta, hi);
            }
        }
        int a0 = alpha, b0 = beta;
        var seat = d.ToMove;
        var max = Scoring.SideOf(seat) == _side;
        var moves = _moves[ply];
        var n = Order(d, d.Legal(), moves);
        var best = max ? -1 : 121;
        var leader = d.Leader;
        var holder = d.Holder;
        var count = d.Count;
        // The tricks below write over this one's cards.
        int t0 = d.Trick[0], t1 = d.Trick[1], t2 = d.Trick[2];
        for (var i = 0; i < n; i++)
        {
            var card = moves[i];
            var points = d.Play(card);
            var mine = d.Count == 0 && Scoring.SideOf(d.Leader) == _side ? points : 0;
            var v = mine + Search(alpha - mine, beta - mine, ply + 1);
            Undo(d, seat, card, leader, holder, count, points);
            d.Trick[0] = t0;
            d.Trick[1] = t1;
            d.Trick[2] = t2;
            if (Aborted) return 0;
            if (max)
            {
                if (v > best) best = v;
                if (best > alpha) alpha = best;
            }
            else
            {
                if (v < best) best = v;
                if (best < beta) beta = best;
            }
            if (alpha >= beta) break;
        }
        if (d.Count == 0)
        {
            // What was found holds as a bound where the window cut the search short.
            int lo = best, hi = best;
            if (best <= a0) lo = -1;
            else if (best >= b0) hi = 121;
            _known[key] = (hi << 16) | (lo & 0xFFFF);
        }
        return best;
    }

    private static void Undo(Deal d, int seat, int card, int leader, int holder, int count, int points)
    {
        if (count == 3)
        {
            var side = Scoring.SideOf(d.Leader);
            d.Points[side] -= points;
            d.Tricks[side]--;
        }
        d.Restore(leader, count, holder);
        d.Hands[seat] |= 1u << card;
    }

    /// <summary>Likely best first: a card that takes the trick, cheapest first; then the rest, cheapest first. Leading: strongest first.</summary>
    private static int Order(Deal d, uint legal, int[] moves)
    {
        var n = 0;
        if (d.Count == 0)
        {
            for (var m = legal; m != 0; m &= m - 1) Insert(moves, ref n, BitOperations.TrailingZeroCount(m), descending: true);
            return n;
        }
        var holding = d.Trick[d.Holder];
        for (var m = legal; m != 0; m &= m - 1)
        {
            var c = BitOperations.TrailingZeroCount(m);
            if (d.Beats(c, holding)) Insert(moves, ref n, c, descending: false);
        }
        var k = n;
        for (var m = legal; m != 0; m &= m - 1)
        {
            var c = BitOperations.TrailingZeroCount(m);
            if (!d.Beats(c, holding)) InsertFrom(moves, k, ref n, c);
        }
        return n;
    }

    private static readonly int[] StrengthOf = Enumerable.Range(0, 32).Select(i => Card.FromIndex(i).Strength).ToArray();

    private static void Insert(int[] moves, ref int n, int card, bool descending)
    {
        var i = n++;
        while (i > 0 && (descending ? StrengthOf[moves[i - 1]] < StrengthOf[card] : StrengthOf[moves[i - 1]] > StrengthOf[card]))
        {
            moves[i] = moves[i - 1];
            i--;
        }
        moves[i] = card;
    }

    private static void InsertFrom(int[] moves, int from, ref int n, int card)
    {
        var i = n++;
        while (i > from && StrengthOf[moves[i - 1]] > StrengthOf[card])
        {
            moves[i] = moves[i - 1];
            i--;
        }
        moves[i] = card;
    }
}

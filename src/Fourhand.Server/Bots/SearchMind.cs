using System.Numerics;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// Decides by sampling the hidden hands from what its seat has seen and playing each choice out on every sample:
/// exactly where the rest of the round is small enough, by quick playouts before that. It takes the choice with
/// the best mean value for its side, counting the round's game points first and its card points after.
/// </summary>
public sealed class SearchMind(SearchLevel level, int seed = 0) : IBotMind
{
    /// <summary>A game point outweighs any card points.</summary>
    private const int GamePointWorth = 121;
    /// <summary>Raise when the game looks this likely won, and only until the stake has grown to so many times the table's.</summary>
    private const double RaiseOdds = 0.9;
    private const int RaiseUpTo = 3;
    /// <summary>A new deal is asked for only when this hand is worse than a fresh one by this much: each costs everyone a deal.</summary>
    private const int RedealMargin = GamePointWorth / 2;

    public BotAnswer Decide(BotQuestion question, SeatView view, CancellationToken cancel)
    {
        var random = new Random(Seed(view, question));
        var inf = Knowledge(view);
        return question switch
        {
            BotQuestion.Card => BotAnswer.Play(Card.FromIndex(ChooseCard(view, inf, random, cancel).Card)),
            BotQuestion.PutOut => BotAnswer.Answer(PutOut(view, inf, random)),
            BotQuestion.GiveIn => GiveIn(view, inf, random),
            _ => Declare(view, inf, random),
        };
    }

    private Inference Knowledge(SeatView view) => Inference.From(view, level.Inference);

    private int Seed(SeatView v, BotQuestion q) =>
        unchecked((int)(v.Move * 1_000_003) ^ (int)Card.Mask(v.Hand) * 31 ^ v.Seat * 7919 ^ (int)q * 104_729 ^ v.Played.Length * 613 ^ seed);

    // ---------------------------------------------------------------- cards

    /// <summary>The card to play, with the work it took (cards played out and positions solved) and the deals it sampled.</summary>
    internal (int Card, long Work, int Samples) ChooseCard(SeatView view, CancellationToken cancel) =>
        ChooseCard(view, Knowledge(view), new Random(Seed(view, BotQuestion.Card)), cancel);

    private (int Card, long Work, int Samples) ChooseCard(SeatView view, Inference inf, Random random, CancellationToken cancel)
    {
        var trick = view.Played.Skip(view.Played.Length / 4 * 4).Select(p => p.Card).ToList();
        var legal = Rules.Play.LegalCards(view.Hand, trick).Select(c => c.Index).ToArray();
        if (legal.Length == 1) return (legal[0], 0, 0);
        var sum = new long[legal.Length];
        var sampler = new Sampler(inf);
        var solver = new Solver();
        var scratch = new Deal(view.Trump);
        long spent = 0;
        var samples = 0;
        var exact = true;
        while (samples < level.Samples && spent < level.Budget && !cancel.IsCancellationRequested)
        {
            var sampled = sampler.Work;
            var others = sampler.Deal(random);
            spent += sampler.Work - sampled;
            if (others is null) break;
            var deal = Deal.Of(view, inf, others);
            var cards = Deal.Size(deal.Remaining);
            exact &= cards <= level.ExactCards;
            var values = new long[legal.Length];
            solver.NewDeal();
            var whole = true;
            for (var i = 0; i < legal.Length && whole; i++)
            {
                scratch.CopyFrom(deal);
                scratch.Play(legal[i]);
                if (exact)
                {
                    var before = solver.Nodes;
                    // Half of what is left at the most, so that a position too big to solve leaves room to play out.
                    var rest = solver.Value(scratch, view.Side, Math.Max(1, (level.Budget - spent) / 2));
                    spent += solver.Nodes - before;
                    if (rest is { } v) values[i] = Solved(scratch, view.Side, v);
                    else whole = false;
                }
                else
                {
                    spent += Playout.Run(scratch);
                    values[i] = Value(scratch, view.Side);
                }
            }
            // A sample not solved for every card is left out; the rest of this decision plays out instead.
            if (!whole)
            {
                exact = false;
                continue;
            }
            for (var i = 0; i < legal.Length; i++) sum[i] += values[i];
            samples++;
        }
        if (samples == 0) return (SimpleMind.Instance.Decide(BotQuestion.Card, view, cancel).Card!.Value.Index, spent, 0);
        var best = 0;
        for (var i = 1; i < legal.Length; i++)
            if (sum[i] > sum[best] || (sum[i] == sum[best] && Cheaper(legal[i], legal[best], view.Trump))) best = i;
        return (legal[best], spent, samples);
    }

    private static bool Cheaper(int a, int b, int trump) =>
        Rules.Play.Lowest([Card.FromIndex(a), Card.FromIndex(b)], trump).Index == a;

    /// <summary>A finished round's worth to the side.</summary>
    internal static int Value(Deal d, int side) => d.GamePoints(side) * GamePointWorth + d.Points[side];

    /// <summary>
    /// The worth of a round solved from here: the side takes <paramref name="rest"/> more points. Tricks of no
    /// points are not told apart by the solver; a side with points took a trick.
    /// </summary>
    private static int Solved(Deal d, int side, int rest)
    {
        var other = 3 - side;
        var left = 120 - d.Points[1] - d.Points[2];
        var mine = d.Points[side] + rest;
        var theirs = d.Points[other] + left - rest;
        var myTricks = d.Tricks[side] + (rest > 0 ? 1 : 0);
        var theirTricks = d.Tricks[other] + (left - rest > 0 || (rest == 0 && d.Remaining != 0) ? 1 : 0);
        var r = side == 1
            ? Scoring.Round(mine, theirs, myTricks, theirTricks, 1)
            : Scoring.Round(theirs, mine, theirTricks, myTricks, 1);
        var gp = side == 1 ? r.Points1 - r.Points2 : r.Points2 - r.Points1;
        return gp * GamePointWorth + mine;
    }

    // ---------------------------------------------------------------- before the play

    /// <summary>The mean worth of the round to the seat's side over sampled deals, each changed by <paramref name="change"/> first.</summary>
    private double Mean(SeatView view, Inference inf, Random random, Action<Deal>? change, List<int>? gamePoints = null)
    {
        var sampler = new Sampler(inf);
        long sum = 0;
        var n = 0;
        for (var i = 0; i < level.OtherSamples; i++)
        {
            if (sampler.Deal(random) is not { } others) break;
            var d = Deal.Of(view, inf, others);
            change?.Invoke(d);
            Playout.Run(d);
            sum += Value(d, view.Side);
            gamePoints?.Add(d.GamePoints(view.Side));
            n++;
        }
        return n == 0 ? 0 : (double)sum / n;
    }

    private bool PutOut(SeatView view, Inference inf, Random random)
    {
        var trumps = view.Hand.Where(c => c.Suit == view.Trump).ToList();
        if (trumps.Count != 1) return false;
        var trump = trumps[0].Index;
        var partner = Scoring.Partner(view.Seat);
        var order = Playout.OrderFor(view.Trump);
        // Put out, the partner is taken to give his cheapest card for it.
        var kept = Mean(view, inf, new Random(random.Next()), null);
        var given = Mean(view, inf, new Random(random.Next()), d =>
        {
            var give = Playout.Lowest(d.Hands[partner], order);
            Swap(d, view.Seat, trump, partner, give);
        });
        return given > kept;
    }

    private BotAnswer GiveIn(SeatView view, Inference inf, Random random)
    {
        var owner = Scoring.Partner(view.Seat);
        var sampler = new Sampler(inf);
        var options = view.Hand.Select(c => c.Index).ToArray();
        var sum = new long[options.Length + 1];   // the last: keep the cards
        var n = 0;
        for (var i = 0; i < level.OtherSamples; i++)
        {
            if (sampler.Deal(random) is not { } others) break;
            var deal = Deal.Of(view, inf, others);
            var trumpBits = deal.Hands[owner] & Rules.Play.SuitMask(view.Trump);
            if (BitOperations.PopCount(trumpBits) != 1) continue;
            var trump = BitOperations.TrailingZeroCount(trumpBits);
            var d = new Deal(view.Trump);
            for (var k = 0; k <= options.Length; k++)
            {
                d.CopyFrom(deal);
                if (k < options.Length) Swap(d, owner, trump, view.Seat, options[k]);
                Playout.Run(d);
                sum[k] += Value(d, view.Side);
            }
            n++;
        }
        var best = options.Length;
        for (var k = 0; k < options.Length; k++)
            if (sum[k] > sum[best]) best = k;
        return n == 0 || best == options.Length ? BotAnswer.Answer(false) : BotAnswer.Play(Card.FromIndex(options[best]));
    }

    private static void Swap(Deal d, int a, int cardOfA, int b, int cardOfB)
    {
        d.Hands[a] = (d.Hands[a] & ~(1u << cardOfA)) | (1u << cardOfB);
        d.Hands[b] = (d.Hands[b] & ~(1u << cardOfB)) | (1u << cardOfA);
    }

    private BotAnswer Declare(SeatView view, Inference inf, Random random)
    {
        var points = new List<int>();
        var mean = Mean(view, inf, random, null, points);
        var basis = Baseline.Of(view.Variant, (view.Seat - view.FirstLeader + 4) % 4);
        var redeal = view.DealtNoQueens && mean < basis.Worth - RedealMargin;
        var raise = 0;
        if (!view.Raised && view.Chips >= view.GameStake + view.Stake && view.GameStake < RaiseUpTo * view.Stake && points.Count > 0)
        {
            var us = view.TotalOf(view.Side);
            var them = view.TotalOf(3 - view.Side);
            var odds = points.Average(g => g > 0 ? basis.Odds.Win(us + g * view.Multiplier, them)
                : g < 0 ? basis.Odds.Win(us, them - g * view.Multiplier) : basis.Odds.Win(us, them, view.Multiplier * 2));
            if (odds >= RaiseOdds) raise = view.Stake;
        }
        return new BotAnswer(null, redeal, redeal ? 0 : raise);
    }
}

using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// What a fresh random deal is worth to a seat by its place from the leader, and how rounds between equals fall
/// (for the odds of a game), both from many random deals played out the same quick way as the searches.
/// </summary>
public sealed class Baseline
{
    private const int Deals = 4000;
    private static readonly Lazy<Baseline>[,] Known = Build();

    private Baseline(double worth, GameOdds odds)
    {
        Worth = worth;
        Odds = odds;
    }

    /// <summary>The mean worth of a round to the seat's side, as the searches count it.</summary>
    public double Worth { get; }
    public GameOdds Odds { get; }

    /// <param name="fromLeader">0 for the seat that leads the first trick, 1 for the next, and so on</param>
    public static Baseline Of(int variant, int fromLeader) => Known[variant - 1, fromLeader].Value;

    private static Lazy<Baseline>[,] Build()
    {
        var b = new Lazy<Baseline>[2, 4];
        for (var v = 0; v < 2; v++)
            for (var k = 0; k < 4; k++)
            {
                var (variant, place) = (Variant.FromNumber(v + 1)!, k);
                b[v, k] = new Lazy<Baseline>(() => Measure(variant, place));
            }
        return b;
    }

    private static Baseline Measure(Variant variant, int fromLeader)
    {
        var random = new Random(7);
        var deck = variant.NewDeck().Select(c => c.Index).ToArray();
        var d = new Deal(variant.Trump);
        var side = Scoring.SideOf(1 + fromLeader);
        long sum = 0;
        var rounds = new List<int>(Deals);
        for (var i = 0; i < Deals; i++)
        {
            random.Shuffle(deck);
            var fresh = new Deal(variant.Trump) { Leader = 1 };
            for (var c = 0; c < deck.Length; c++) fresh.Hands[c % 4 + 1] |= 1u << deck[c];
            d.CopyFrom(fresh);
            Playout.Run(d);
            sum += SearchMind.Value(d, side);
            rounds.Add(d.GamePoints(side));
        }
        return new Baseline((double)sum / Deals, new GameOdds(rounds));
    }
}

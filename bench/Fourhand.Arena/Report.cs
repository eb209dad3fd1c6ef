/*
 * Turns the finished pairs and the tally into the arena's printed summary. Print reduces each pair
 * to one number per figure, and Line turns those numbers into a mean and an interval; decision
 * times are sorted so that At can pick quantiles by rank. It reads the tally's bags without
 * locking, so the games must be over.
 */
using System.Globalization;
using Fourhand.Server.Bots;

namespace Fourhand.Arena;

internal static class Report
{
    /// <summary>
    /// Every figure is a mean over the pairs with its 95 % interval from the spread of the pairs: the two games
    /// of a pair share their deals, so a pair is the unit of chance.
    /// </summary>
    public static void Print(Options o, PairResult[] pairs, Tally tally, TimeSpan wall)
    {
        var inv = CultureInfo.InvariantCulture;
        var rounds = pairs.Sum(p => p.First.Rounds.Count + p.Second.Rounds.Count);
        Console.WriteLine(string.Create(inv, $"level {o.Level} (seats 1, 3 then 2, 4) against level {o.Against}: {pairs.Length} pairs, {2 * pairs.Length} games, {rounds} rounds, variant {(o.Variant == 0 ? "both" : o.Variant.ToString(inv))}, seed {o.Seed}, {wall.TotalSeconds:F0} s on {o.Threads} threads"));
        // A pair counts 0, 0.5 or 1: one win in its two games is 0.5.
        Line("games won", pairs.Select(p => ((p.First.Won ? 1 : 0) + (p.Second.Won ? 1 : 0)) / 2.0), percent: true);
        Line("game points per round (won less lost)", pairs.Select(p => PerRound(p, r => r.GamePoints)), percent: false);
        Line("card points per round (of 120)", pairs.Select(p => PerRound(p, r => r.CardPoints)), percent: false);
        Console.WriteLine(string.Create(inv, $"  level {o.Level} asked for a new deal {tally.Redeals} times and raised {tally.Raises} times in {rounds} rounds"));
        Console.WriteLine("decision CPU time of one core, ms (level " + o.Level.ToString(inv) + "):");
        foreach (var (kind, bag) in tally.Times.OrderBy(t => t.Key))
        {
            var t = bag.OrderBy(x => x).ToArray();
            Console.WriteLine(string.Create(inv, $"  {kind,-8} {t.Length,8} decisions  median {At(t, 0.5):F2}  p99 {At(t, 0.99):F2}  max {t[^1]:F2}"));
        }
    }

    /// <summary>
    /// Rounds of both games are pooled, so the longer game weighs more: with 10 and 6 rounds, each
    /// round counts 1/16.
    /// </summary>
    private static double PerRound(PairResult p, Func<RoundResult, int> f) =>
        p.First.Rounds.Concat(p.Second.Rounds).Average(f);

    private static void Line(string what, IEnumerable<double> values, bool percent)
    {
        var v = values.ToArray();
        var mean = v.Average();
        // The divisor is n - 1, held at 1 so that a single pair gives a zero-width interval
        // instead of dividing by zero.
        var sd = Math.Sqrt(v.Sum(x => (x - mean) * (x - mean)) / Math.Max(1, v.Length - 1));
        // With sd 0.35 over 1000 pairs this is 1.96 * 0.35 / 31.6, about 0.022, printed as 2.2
        // points either side when in percent.
        var half = 1.96 * sd / Math.Sqrt(v.Length);
        var k = percent ? 100 : 1;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {what,-40} {mean * k,7:F2}{(percent ? " %" : "")}   95 % CI [{(mean - half) * k:F2}, {(mean + half) * k:F2}]"));
    }

    /// <summary>
    /// Takes a value that occurred, without interpolating: of 150 values the 0.99 quantile is index
    /// 148, and of 4 the median is index 2, the upper middle one. The array must be sorted and not
    /// empty.
    /// </summary>
    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * sorted.Length))];
}

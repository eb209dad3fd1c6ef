using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>
/// The chance of winning the game from a score, when every round to come is a fresh deal between equals: each
/// side wins it by 1, 2 or 3 game points (doubled after an egg) as often as plain play of random deals does.
/// </summary>
public sealed class GameOdds
{
    private readonly double[] _win = new double[4];   // by game points 1..3, for either side alike
    private readonly double _egg;
    private readonly double?[,,] _memo = new double?[Scoring.GameTarget, Scoring.GameTarget, 4];

    /// <param name="rounds">game points of one side in many rounds (negative: the other side won them, 0: an egg)</param>
    public GameOdds(IReadOnlyCollection<int> rounds)
    {
        foreach (var g in rounds)
            if (g != 0) _win[Math.Min(3, Math.Abs(g))] += 0.5;
        _egg = rounds.Count(g => g == 0);
        var n = rounds.Count;
        for (var k = 1; k <= 3; k++) _win[k] /= n;
        _egg /= n;
        // Filled at once, so that minds on several threads only read it.
        for (var m = 3; m >= 0; m--)
            for (var a = Scoring.GameTarget - 1; a >= 0; a--)
                for (var b = Scoring.GameTarget - 1; b >= 0; b--)
                    Win(a, b, 1 << m);
    }

    /// <summary>The chance that the side at <paramref name="us"/> points wins against <paramref name="them"/>, the next round counting <paramref name="multiplier"/>-fold.</summary>
    public double Win(int us, int them, int multiplier = 1)
    {
        if (us >= Scoring.GameTarget) return 1;
        if (them >= Scoring.GameTarget) return 0;
        var m = Math.Min(3, (int)Math.Log2(Math.Max(1, multiplier)));
        if (_memo[us, them, m] is { } known) return known;
        var mult = 1 << m;
        var p = 0.0;
        for (var k = 1; k <= 3; k++)
            p += _win[k] * (Win(us + k * mult, them) + Win(us, them + k * mult));
        // An egg doubles the next round; four eggs in a row are counted as three.
        var total = p + (m < 3 ? _egg * Win(us, them, mult * 2) : 0);
        var norm = 2 * (_win[1] + _win[2] + _win[3]) + (m < 3 ? _egg : 0);
        var value = total / norm;
        _memo[us, them, m] = value;
        return value;
    }
}

using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Bots;

public class SolverTests
{
    private static uint Cards(string text) => Card.Mask(SeatViewTests.Cs(text));

    private static Deal Position(int leader, params string[] hands)
    {
        var d = new Deal(Card.Clubs) { Leader = leader };
        for (var s = 1; s <= 4; s++) d.Hands[s] = Cards(hands[s - 1]);
        return d;
    }

    /// <summary>The points side 1 takes after seat to move plays <paramref name="card"/>, all playing their best.</summary>
    private static int After(Deal d, string card)
    {
        var copy = new Deal(d.Trump);
        copy.CopyFrom(d);
        var points = copy.Play(SeatViewTests.Cs(card)[0].Index);
        var mine = copy.Count == 0 && Scoring.SideOf(copy.Leader) == 1 ? points : 0;
        return mine + new Solver().Value(copy, 1, 1_000_000)!.Value;
    }

    [Theory]
    // Draw the opponent's one trump before the heart, or he trumps it: Ac first takes all 31 points, Ah first
    // gives seat 2 the first trick (Ah, 9c, 9d, Kd) and leaves 16.
    [InlineData(1, new[] { "Ac Ah", "9c 9s", "9d Jd", "Kd Qd" }, "Ac", 31, "Ah", 16)]
    // Three cards each: the trump ace first draws seat 2's 9c, then both hearts stand and every point is side 1's;
    // Kh first is trumped by the 9c with seat 4's Ad on it (15 lost).
    [InlineData(1, new[] { "Ac Ah Kh", "9c 9s 10s", "9d Jd Qd", "Kd Ad 10d" }, "Ac", 66, "Kh", 51)]
    // Seat 3 leads: Jd lets seat 4's Qd take 5 points and lead into seat 1's As, which then takes Ks, Jh and 10s
    // (27); 10s first is taken by As at once, and seat 1 must then lead 9h into seat 2's Jh (25).
    [InlineData(3, new[] { "As 9h", "Jh 9d", "10s Jd", "Ks Qd" }, "Jd", 27, "10s", 25)]
    public void The_solver_finds_the_line_that_wins(int leader, string[] hands, string best, int bestPoints, string worse, int worsePoints)
    {
        var d = Position(leader, hands);
        Assert.Equal(bestPoints, After(d, best));
        Assert.Equal(worsePoints, After(d, worse));
    }

    /// <summary>Plain minimax over every line: slow, and obviously right.</summary>
    private static int Brute(Deal d, int side)
    {
        if (d.Over) return 0;
        var max = Scoring.SideOf(d.ToMove) == side;
        var best = max ? int.MinValue : int.MaxValue;
        for (var m = d.Legal(); m != 0; m &= m - 1)
        {
            var copy = new Deal(d.Trump);
            copy.CopyFrom(d);
            var points = copy.Play(System.Numerics.BitOperations.TrailingZeroCount(m));
            var v = (copy.Count == 0 && Scoring.SideOf(copy.Leader) == side ? points : 0) + Brute(copy, side);
            best = max ? Math.Max(best, v) : Math.Min(best, v);
        }
        return best;
    }

    [Fact]
    public void The_solver_agrees_with_plain_minimax_on_random_endings()
    {
        var random = new Random(11);
        for (var i = 0; i < 300; i++)
        {
            var variant = i % 2 == 0 ? Variant.Short : Variant.Long;
            var deck = variant.NewDeck().Select(c => c.Index).ToArray();
            random.Shuffle(deck);
            var each = 2 + i % 3;
            var d = new Deal(variant.Trump) { Leader = 1 + i % 4 };
            for (var k = 0; k < 4 * each; k++) d.Hands[k % 4 + 1] |= 1u << deck[k];
            // Some with a trick already under way.
            for (var k = 0; k < i % 4; k++) d.Play(Playout.Choose(d));
            var side = 1 + i % 2;
            Assert.Equal(Brute(d, side), new Solver().Value(d, side, 10_000_000));
        }
    }

    [Fact]
    public void The_solver_gives_up_when_its_allowance_is_spent()
    {
        var d = Position(1, "Ac Ah Kh", "9c 9s 10s", "9d Jd Qd", "Kd Ad 10d");
        var solver = new Solver();
        Assert.Null(solver.Value(d, 1, 5));
        Assert.True(solver.Aborted);
        Assert.InRange(solver.Nodes, 5, 6);
    }
}

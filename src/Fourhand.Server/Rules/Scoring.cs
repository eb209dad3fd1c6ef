namespace Fourhand.Server.Rules;

/// <summary>Round and game scoring: 61 wins, under 31 doubles, no trick triples; 60 : 60 is an egg.</summary>
public static class Scoring
{
    public const int GameTarget = 12;

    public readonly record struct RoundResult(int Points1, int Points2, bool Egg);

    /// <param name="points">card points of side 1 (seats 1, 3) and side 2 (seats 2, 4)</param>
    /// <param name="tricks">tricks taken by each side</param>
    /// <param name="multiplier">1, or a power of two after eggs</param>
    public static RoundResult Round(int points1, int points2, int tricks1, int tricks2, int multiplier)
    {
        if (points1 == points2) return new RoundResult(0, 0, true);
        var side1Wins = points1 > points2;
        var loserPoints = side1Wins ? points2 : points1;
        var loserTricks = side1Wins ? tricks2 : tricks1;
        var won = loserTricks == 0 ? 3 : loserPoints < 31 ? 2 : 1;
        won *= multiplier;
        return side1Wins ? new RoundResult(won, 0, false) : new RoundResult(0, won, false);
    }

    /// <summary>0 while the game goes on, else the winning side (1 or 2).</summary>
    public static int GameWinner(int total1, int total2) =>
        total1 >= GameTarget && total1 > total2 ? 1 : total2 >= GameTarget && total2 > total1 ? 2 : 0;

    /// <summary>
    /// What each seat's balance changes by when a game is settled. Each loser pays the stake or what he has;
    /// the winners split the sum, so the changes always add up to zero.
    /// </summary>
    public static int[] Settle(int winningSide, int stake, IReadOnlyList<int> balances)
    {
        var delta = new int[4];
        var pot = 0;
        for (var seat = 1; seat <= 4; seat++)
        {
            if (SideOf(seat) == winningSide) continue;
            var pay = Math.Min(stake, Math.Max(0, balances[seat - 1]));
            delta[seat - 1] = -pay;
            pot += pay;
        }
        var first = true;
        for (var seat = 1; seat <= 4; seat++)
        {
            if (SideOf(seat) != winningSide) continue;
            delta[seat - 1] = first ? pot - pot / 2 : pot / 2;
            first = false;
        }
        return delta;
    }

    public static int SideOf(int seat) => seat % 2 == 1 ? 1 : 2;

    public static int Partner(int seat) => (seat + 1) % 4 + 1;

    public static int Next(int seat) => seat % 4 + 1;

    public static int Previous(int seat) => (seat + 2) % 4 + 1;
}

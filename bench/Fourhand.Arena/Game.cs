using Fourhand.Server.Bots;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Arena;

/// <summary>One round's result for the side under test: its game points less the other's, and its card points.</summary>
internal readonly record struct RoundResult(int GamePoints, int CardPoints);

internal sealed record GameResult(bool Won, IReadOnlyList<RoundResult> Rounds);

internal sealed record PairResult(GameResult First, GameResult Second);

internal static class Game
{
    /// <summary>A whole game on a table of its own, the level under test on <paramref name="newSide"/>.</summary>
    public static GameResult Play(Variant variant, int seed, int newSide, int level, int against,
        Tally tally)
    {
        var tested = new Timed(BotLevels.Mind(level, seed), tally);
        var other = BotLevels.Mind(against, seed + 1);
        var brain = new AtOnce(seat => Scoring.SideOf(seat) == newSide ? tested : other);
        var settings = new TableSettings
        {
            BotJoinDelay = TimeSpan.Zero,
            BotMoveDelay = TimeSpan.Zero,
            // A pause, so that the game's end is seen before the table starts the next.
            RoundPause = TimeSpan.FromSeconds(1),
            Bots = brain,
        };
        var now = DateTimeOffset.UnixEpoch;
        var table = BotTable.Seated(variant, settings, seed, now);
        var rounds = new List<RoundResult>();
        var winner = 0;
        var totals = (0, 0);
        table.RoundEnded += (p1, p2) =>
        {
            var gained = (table.Totals[0] - totals.Item1) - (table.Totals[1] - totals.Item2);
            totals = (table.Totals[0], table.Totals[1]);
            rounds.Add(new RoundResult(newSide == 1 ? gained : -gained, newSide == 1 ? p1 : p2));
        };
        table.GameEnded += w => winner = w;
        for (var i = 0; i < 100_000 && winner == 0; i++)
        {
            table.Tick(now);
            now += TimeSpan.FromSeconds(1);
        }
        if (winner == 0) throw new InvalidOperationException("the game did not end");
        return new GameResult(winner == newSide, rounds);
    }
}

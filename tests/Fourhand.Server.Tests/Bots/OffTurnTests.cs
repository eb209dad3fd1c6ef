using Fourhand.Server.Bots;
using Fourhand.Server.Game;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Tests.Bots;

public class OffTurnTests
{
    /// <summary>Thinks until the test lets it answer, or until it is cancelled.</summary>
    private sealed class Held : IBotMind
    {
        public ManualResetEventSlim Go { get; } = new();
        public List<CancellationToken> Tokens { get; } = new();
        public Dictionary<long, CancellationToken> ByMove { get; } = new();

        public BotAnswer Decide(BotQuestion question, SeatView view, CancellationToken cancel)
        {
            lock (Tokens)
            {
                Tokens.Add(cancel);
                ByMove[view.Move] = cancel;
            }
            WaitHandle.WaitAny([Go.WaitHandle, cancel.WaitHandle], TimeSpan.FromSeconds(30));
            return SimpleMind.Instance.Decide(question, view, cancel);
        }
    }

    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    [Fact]
    public void A_table_goes_on_stepping_while_its_bot_thinks_and_takes_the_answer_when_it_comes()
    {
        var mind = new Held();
        using var brain = new OffTurn(mind) { Bound = TimeSpan.FromMinutes(1) };
        var now = DateTimeOffset.UnixEpoch;
        var table = BotTable.Seated(Variant.Short, new TableSettings { BotJoinDelay = TimeSpan.Zero, BotMoveDelay = TimeSpan.Zero, Bots = brain }, 1, now);
        var played = 0;
        table.TrickTaken += (_, _) => played++;
        // The steps come back at once: the thinking holds no one up, and nothing is played meanwhile.
        for (var i = 0; i < 50; i++) table.Tick(now);
        Assert.True(table.Phase is Phase.Exchange or Phase.Play);
        Assert.Equal(0, played);
        Assert.True(SpinWait.SpinUntil(() => { lock (mind.Tokens) return mind.Tokens.Count > 0; }, Bound));

        mind.Go.Set();
        Assert.True(SpinWait.SpinUntil(() => { table.Tick(now); return played > 0; }, Bound));
        // A seat's declaration and its card do not cancel each other over and over: a few thoughts a question,
        // not one a step (a declaration is thought anew when an exchange changes the hand meanwhile).
        Assert.InRange(mind.Tokens.Count, 4, 40);
    }

    [Fact]
    public void A_thought_is_cancelled_when_the_table_moves_on_or_it_runs_too_long()
    {
        var mind = new Held();
        using var brain = new OffTurn(mind) { Bound = TimeSpan.FromMinutes(1) };
        var view = SeatView(1);
        brain.Foresee(BotQuestion.Card, view);
        Assert.True(SpinWait.SpinUntil(() => { lock (mind.Tokens) return mind.Tokens.Count == 1; }, Bound));
        Assert.Null(brain.Ask(BotQuestion.Card, view));
        // The table moved on: the same seat's next question cancels the first.
        Assert.Null(brain.Ask(BotQuestion.Card, view with { Move = 2 }));
        Assert.True(mind.Tokens[0].IsCancellationRequested);
        // Another seat asked for a card at a later move: the table has gone on past this one's move.
        brain.Foresee(BotQuestion.Card, view with { Seat = 3, Move = 3 });
        Assert.True(SpinWait.SpinUntil(() => { lock (mind.Tokens) return mind.Tokens.Count == 3; }, Bound));
        Assert.True(mind.ByMove[2].IsCancellationRequested);
        Assert.False(mind.ByMove[3].IsCancellationRequested);

        using var hasty = new OffTurn(new Held()) { Bound = TimeSpan.FromMilliseconds(1) };
        BotAnswer? answer = null;
        // Cut short, it answers as the plain level does.
        Assert.True(SpinWait.SpinUntil(() => (answer = hasty.Ask(BotQuestion.Card, view)) is not null, Bound));
        Assert.Equal(SimpleMind.Instance.Decide(BotQuestion.Card, view, default), answer);
    }

    [Theory]
    [InlineData(new string[0], 3)]
    [InlineData(new[] { "--bot-level", "1" }, 1)]
    [InlineData(new[] { "--bot-level", "2" }, 2)]
    [InlineData(new[] { "--bot-level", "4" }, 0)]
    [InlineData(new[] { "--bot-level", "x" }, 0)]
    public void The_server_plays_the_strongest_bots_unless_told(string[] args, int level)
    {
        var options = Fourhand.Server.Hosting.CommandLine.Parse(args, out var error);
        Assert.Equal(level, options?.BotLevel ?? 0);
        Assert.Equal(level == 0, error is not null);
    }

    private static SeatView SeatView(long move) => new()
    {
        Seat = 2, Variant = 1, Trump = Card.Clubs, HandSize = 6, Dealer = 1,
        Hand = [.. SeatViewTests.Cs("9c 10s Js Ks 9h 10h")], Played = [], Exchanges = [], DealtNoQueens = true, NoQueenSides = [],
        Total1 = 0, Total2 = 0, Multiplier = 1, Stake = 10, GameStake = 10, Chips = 100, Raised = false, Move = move,
    };
}

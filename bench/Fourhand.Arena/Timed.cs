using System.Collections.Concurrent;
using Fourhand.Server.Bots;

namespace Fourhand.Arena;

/// <summary>A mind whose every decision's CPU time is kept, by kind, with how often it asked for a new deal or raised.</summary>
internal sealed class Timed(IBotMind inner, Tally tally) : IBotMind
{
    public BotAnswer Decide(BotQuestion question, SeatView view, CancellationToken cancel)
    {
        var start = ThreadClock.Now();
        var answer = inner.Decide(question, view, cancel);
        var took = ThreadClock.Now() - start;
        tally.Times.GetOrAdd(question, _ => new ConcurrentBag<double>()).Add(took);
        // A slow decision's view, for --replay-view.
        if (took > tally.SlowMs)
            Console.Error.WriteLine(took.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " ms " + question + " " + System.Text.Json.JsonSerializer.Serialize(view));
        if (question == BotQuestion.Declare && answer.Yes && view.DealtNoQueens) Interlocked.Increment(ref tally.Redeals);
        if (question == BotQuestion.Declare && answer.Raise > 0) Interlocked.Increment(ref tally.Raises);
        return answer;
    }
}

internal sealed class Tally
{
    public readonly ConcurrentDictionary<BotQuestion, ConcurrentBag<double>> Times = new();
    public double SlowMs = double.MaxValue;
    public int Redeals;
    public int Raises;
}

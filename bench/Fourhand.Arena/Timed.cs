using System.Collections.Concurrent;
using Fourhand.Server.Bots;

namespace Fourhand.Arena;

/// <summary>A mind whose every decision's CPU time is kept, by kind.</summary>
internal sealed class Timed(IBotMind inner, ConcurrentDictionary<BotQuestion, ConcurrentBag<double>> times) : IBotMind
{
    public BotAnswer Decide(BotQuestion question, SeatView view, CancellationToken cancel)
    {
        var start = ThreadClock.Now();
        var answer = inner.Decide(question, view, cancel);
        times.GetOrAdd(question, _ => new ConcurrentBag<double>()).Add(ThreadClock.Now() - start);
        return answer;
    }
}

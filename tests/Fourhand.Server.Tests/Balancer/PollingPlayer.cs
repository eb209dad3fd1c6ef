using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Fourhand.Server.Tests.Restarts;

namespace Fourhand.Server.Tests.Balancer;

/// <summary>
/// A person whose client runs as the desktop client's does, on its own: a request, then the next one half a
/// second after its answer, the action the last answer called for sent in place of a poll, and a request that got
/// no answer (a broken connection, an HTTP error, no answer within 15 s) sent again unchanged after a pause that
/// doubles from a quarter of a second to 4 s. Whatever the client would have shown the player (a failed request,
/// "Ошибка сервера.", a refusal) and any decision of his that the table lost is told to <paramref name="seen"/>.
/// </summary>
public sealed class PollingPlayer(string name, WirePerson person, Func<string> phase, Action<string> seen)
{
    private static readonly TimeSpan PollPause = TimeSpan.FromSeconds(0.5);
    private static readonly TimeSpan FirstRetryPause = TimeSpan.FromSeconds(0.25);
    private static readonly TimeSpan MaxRetryPause = TimeSpan.FromSeconds(4);

    // The ability each question comes with, by the action that answers it.
    private static readonly Dictionary<string, string> Asks = new()
    {
        ["confirmSpot"] = "confirmSpotAbilityP",
        ["giveShift"] = "shuffleCardsAbilityP",
        ["shiftDeck"] = "shiftDeckAbilityP",
        ["exchangeOut"] = "singleTrumpGivenP",
        ["exchangeIn"] = "exchangeOutP",
    };

    private int _cards;
    private (string Action, int Card)? _latest;

    private TaskCompletionSource<PollingPlayer>? _due;
    private long _decisionSent;

    public WirePerson Person => person;

    /// <summary>Done when an answer calls for a decision of his: he sends it half a second later.</summary>
    public Task<PollingPlayer> NextDecisionDue()
    {
        var due = new TaskCompletionSource<PollingPlayer>(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _due, due);
        return due.Task;
    }

    /// <summary>How long his decision on its way has waited for its answer; zero while none is.</summary>
    public TimeSpan Holding => Volatile.Read(ref _decisionSent) is var sent and > 0 ? Stopwatch.GetElapsedTime(sent) : TimeSpan.Zero;

    /// <summary>Cards he played that the table took, counted as their answers arrive.</summary>
    public int Cards => Volatile.Read(ref _cards);

    /// <summary>Every answer: when its request was first sent and when the answer came, on the stopwatch's ticks.</summary>
    public ConcurrentQueue<(long Sent, long Answered)> Answers { get; } = new();

    /// <summary>Requests sent again after one that got no answer.</summary>
    public int Repeats { get; private set; }

    /// <summary>Plays from the answer that called for <paramref name="next"/> until <paramref name="stop"/>.</summary>
    public async Task Run((string, string)[]? next, CancellationToken stop)
    {
        while (true)
        {
            try
            {
                await Task.Delay(PollPause, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var known = person.Hand.Values.ToHashSet();
            if (next is not null) Volatile.Write(ref _decisionSent, Stopwatch.GetTimestamp());
            var answer = await Send(next);
            Volatile.Write(ref _decisionSent, 0);
            if (next is not null) _latest = (Action(next), Card(next));
            Check(answer, known, decided: next is not null);
            next = person.Read(answer);
            if (next is not null) Interlocked.Exchange(ref _due, null)?.TrySetResult(this);
        }
    }

    private static string Action((string, string)[] pairs) => pairs.Single(p => p.Item1 == "action").Item2;

    private static int Card((string, string)[] pairs) =>
        pairs.FirstOrDefault(p => p.Item1 == "card").Item2 is { } c ? int.Parse(c, CultureInfo.InvariantCulture) : -1;

    /// <summary>One request until it is answered, as the client sends it and sends it again.</summary>
    private async Task<List<Ev>> Send((string, string)[]? next)
    {
        var sent = Stopwatch.GetTimestamp();
        for (var failures = 0; ; failures++)
        {
            try
            {
                var answer = failures == 0 ? await person.Step(next) : await person.Client.Again();
                Answers.Enqueue((sent, Stopwatch.GetTimestamp()));
                return answer;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
            {
                seen(phase() + ", " + name + ": no answer (" + e.Message + ") to " + person.Client.LastQuery);
                if (failures == 30) throw new TimeoutException(name + ": no answer through the balancer after 30 tries");
                Repeats++;
                var pause = FirstRetryPause * Math.Pow(2, failures);
                await Task.Delay(pause < MaxRetryPause ? pause : MaxRetryPause, CancellationToken.None);
            }
        }
    }

    /// <summary>
    /// What the player would have seen go wrong in this answer; <paramref name="known"/> is his hand before it,
    /// <paramref name="decided"/> whether it answers a decision of his rather than a poll.
    /// A table brought back from its store shows him the table as it stands: a decision it took must not be
    /// asked of him again there.
    /// </summary>
    private void Check(List<Ev> answer, HashSet<int> known, bool decided)
    {
        foreach (var e in answer.Where(e => e.Name == "applicationMistakenP"))
            seen(phase() + ", " + name + ": " + (e.Text("error") == Game.Refusals.ServerError ? "" : "refused: ") + e + " to " + person.Client.LastQuery + After());
        if (decided && _latest is ("putCard", _) && answer.All(e => e.Name != "applicationMistakenP")) Interlocked.Increment(ref _cards);
        var present = answer.FindLastIndex(e => e.Name == "gameEnteredP");
        if (present < 0 || _latest is not var (action, card)) return;
        if (Asks.TryGetValue(action, out var ability) && answer.Skip(present).Any(e => e.Name == ability))
            seen(phase() + ", " + name + ": asked again (" + ability + ") after his " + action + " was answered" + After());
        if (action != "putCard") return;
        // His hand as the table shows it; a card he played that is in it again, and not played after, was lost. (A
        // hand of a new deal is no hand he has seen, and the card he sent last is never the last of a deal while he
        // still holds others.)
        var shown = answer.Skip(present).ToList();
        var hand = shown.Where(e => e.Name == "cardGivenP").Select(e => e.Int("card")).ToHashSet();
        known.Add(card);
        if (hand.Contains(card) && hand.IsSubsetOf(known) && !shown.Any(e => e.Name == "cardMovedG" && e.Int("card") == card))
            seen(phase() + ", " + name + ": card " + card.ToString(CultureInfo.InvariantCulture) + " taken, then in his hand again" + After());
    }

    private string After() => "\n  after " + string.Join(' ', person.Client.Seen.TakeLast(40).Select(x => x.Name));
}

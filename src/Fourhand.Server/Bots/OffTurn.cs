namespace Fourhand.Server.Bots;

/// <summary>
/// A brain that thinks on the thread pool, off the turn of the table that asks: the table's step never waits
/// for a search, it finds the answer on a later step. One thought per seat and kind of question; a seat asked
/// the same kind again at a later moment has its old thought cancelled, a card thought is cancelled once any
/// seat is asked for a card at a later move (the table has moved on), and a thought that runs past
/// <see cref="Bound"/> is cancelled and answered plainly.
/// </summary>
public sealed class OffTurn(IBotMind mind) : IBotBrain, IDisposable
{
    private sealed record Thought(string Key, long Move, Task<BotAnswer> Answer, CancellationTokenSource Cancel);

    private readonly Lock _gate = new();
    private readonly Dictionary<(int Seat, BotQuestion Question), Thought> _thoughts = new();

    /// <summary>The longest a thought may run before it is cut short.</summary>
    public TimeSpan Bound { get; init; } = TimeSpan.FromSeconds(2);

    public BotAnswer? Ask(BotQuestion question, SeatView view)
    {
        lock (_gate)
        {
            var t = Think(question, view);
            if (!t.Answer.IsCompleted) return null;
            _thoughts.Remove((view.Seat, question));
            t.Cancel.Dispose();
            return t.Answer.IsCompletedSuccessfully ? t.Answer.Result : SimpleMind.Instance.Decide(question, view, CancellationToken.None);
        }
    }

    public void Foresee(BotQuestion question, SeatView view)
    {
        lock (_gate) Think(question, view);
    }

    /// <summary>The seat's thought on this question at this moment, started if it was not yet.</summary>
    private Thought Think(BotQuestion question, SeatView view)
    {
        var key = Key(question, view);
        if (_thoughts.TryGetValue((view.Seat, question), out var known))
        {
            if (known.Key == key) return known;
            known.Cancel.Cancel();
        }
        if (question == BotQuestion.Card)
            foreach (var ((seat, q), old) in _thoughts.ToList())
                if (q == BotQuestion.Card && old.Move < view.Move)
                {
                    old.Cancel.Cancel();
                    _thoughts.Remove((seat, q));
                }
        var cancel = new CancellationTokenSource(Bound);
        var token = cancel.Token;
        var t = new Thought(key, view.Move, Task.Run(() => mind.Decide(question, view, token), CancellationToken.None), cancel);
        _thoughts[(view.Seat, question)] = t;
        return t;
    }

    private static string Key(BotQuestion q, SeatView v) =>
        string.Join(',', (int)q, v.Move, v.Played.Length, v.Exchanges.Length, Rules.Card.Mask(v.Hand), v.Raised ? 1 : 0);

    /// <summary>Cancels every thought: the table is going away.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            foreach (var t in _thoughts.Values) t.Cancel.Cancel();
            _thoughts.Clear();
        }
    }
}

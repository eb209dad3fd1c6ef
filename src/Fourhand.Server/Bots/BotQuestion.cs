using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>The things a bot is asked to decide.</summary>
public enum BotQuestion
{
    /// <summary>Which card to play.</summary>
    Card,
    /// <summary>Whether to put a single trump out to the partner.</summary>
    PutOut,
    /// <summary>Which card to give the partner for his trump, or none.</summary>
    GiveIn,
    /// <summary>Before the first trick: whether to ask for a new deal (a hand without queens) and how much to raise.</summary>
    Declare,
}

/// <summary>A bot's answer: the card, yes or no, and the raise in chips (0: none).</summary>
public readonly record struct BotAnswer(Card? Card, bool Yes, int Raise)
{
    public static BotAnswer Play(Card card) => new(card, true, 0);

    public static BotAnswer Answer(bool yes) => new(null, yes, 0);
}

/// <summary>Decides from a seat's view; may take its time, and stops early when told.</summary>
public interface IBotMind
{
    BotAnswer Decide(BotQuestion question, SeatView view, CancellationToken cancel);
}

/// <summary>
/// What a table asks about its bots. <see cref="Ask"/> answers null while the answer is not ready yet (a mind
/// thinking off the table's turn); the table asks again on a later step.
/// </summary>
public interface IBotBrain
{
    BotAnswer? Ask(BotQuestion question, SeatView view);

    /// <summary>The question will be asked soon: a brain that thinks off the table's turn starts now.</summary>
    void Foresee(BotQuestion question, SeatView view);
}

/// <summary>A brain that answers at once, on the caller's thread: tests, the arena, and the cheap level.</summary>
public sealed class AtOnce(Func<int, IBotMind> mindOfSeat) : IBotBrain
{
    public AtOnce(IBotMind mind) : this(_ => mind)
    {
    }

    public BotAnswer? Ask(BotQuestion question, SeatView view) => mindOfSeat(view.Seat).Decide(question, view, CancellationToken.None);

    public void Foresee(BotQuestion question, SeatView view)
    {
    }
}

namespace Fourhand.Server.Hosting;

/// <summary>
/// Lets a test hold an action's answer after the action has been applied, as a slow network would,
/// so that the client's time-out and retry can be seen against the real server.
/// </summary>
internal sealed class AnswerHold
{
    public Func<IReadOnlyDictionary<string, string>, Task>? BeforeAnswer { get; set; }

    /// <summary>Holds a request inside its session grain, as a store that is slow to answer would.</summary>
    public Func<IReadOnlyDictionary<string, string>, Task>? InAction { get; set; }
}

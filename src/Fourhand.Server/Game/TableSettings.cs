using Fourhand.Server.Bots;

namespace Fourhand.Server.Game;

/// <summary>The time limits and delays a table runs by.</summary>
public sealed record TableSettings
{
    public TimeSpan BotJoinDelay { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan BotMoveDelay { get; init; } = TimeSpan.FromSeconds(1);
    public TimeSpan MoveLimit { get; init; } = TimeSpan.FromSeconds(30);
    public TimeSpan ConfirmLimit { get; init; } = TimeSpan.FromSeconds(20);
    public TimeSpan ShuffleLimit { get; init; } = TimeSpan.FromSeconds(20);
    /// <summary>Slack on limits the client counts down itself, so that its own answer arrives first.</summary>
    public TimeSpan Grace { get; init; } = TimeSpan.FromSeconds(2);
    public TimeSpan RoundPause { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>A created table that nobody enters closes after this.</summary>
    public TimeSpan EmptyTableLimit { get; init; } = TimeSpan.FromSeconds(30);
    /// <summary>Who decides for the bots; each is handed only its seat's view.</summary>
    public IBotBrain Bots { get; init; } = new AtOnce(SimpleMind.Instance);
}

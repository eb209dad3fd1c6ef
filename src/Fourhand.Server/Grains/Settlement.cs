namespace Fourhand.Server.Grains;

/// <summary>
/// Chips a table moves at once (a stake settled, a bot funded). It carries its own identifier, and a player's
/// grain applies an identifier once, so that a settlement sent again after a failure never moves chips twice.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record Settlement([property: Id(0)] Guid Id, [property: Id(1)] SettlementLine[] Lines);

/// <summary>One player's part: chips won or lost, whether it ends a game of his, and whether they are new chips (granted).</summary>
[GenerateSerializer, Immutable]
public sealed record SettlementLine(
    [property: Id(0)] long Player,
    [property: Id(1)] int Delta,
    [property: Id(2)] bool GamePlayed,
    [property: Id(3)] bool Granted);

using Fourhand.Server.Store;

namespace Fourhand.Server.Grains;

/// <summary>What others are told of a player: who he is and his chips as his grain holds them.</summary>
[GenerateSerializer, Immutable]
public sealed record PlayerCard(
    [property: Id(0)] long Id,
    [property: Id(1)] string Token,
    [property: Id(2)] string FirstName,
    [property: Id(3)] string LastName,
    [property: Id(4)] int Chips,
    [property: Id(5)] int Played,
    [property: Id(6)] bool IsBot)
{
    public PlayerRecord Record() => new() { Id = Id, Token = Token, FirstName = FirstName, LastName = LastName, Chips = Chips, Played = Played, IsBot = IsBot };
}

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

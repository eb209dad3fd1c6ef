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

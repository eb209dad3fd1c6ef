namespace Fourhand.Server.Grains;

/// <summary>One player: chips, the daily bonus, the one seat he may hold, his session.</summary>
public interface IPlayerGrain : IGrainWithIntegerKey
{
    /// <summary>Makes the player with his start chips; a player already made keeps what he has.</summary>
    Task<PlayerCard> Create(string token, string firstName, string lastName, bool isBot);

    /// <summary>The player, or null when there is none by this number.</summary>
    Task<PlayerCard?> Card();

    /// <summary>A first request opened <paramref name="session"/> for him: the session it replaces and the table of his seat.</summary>
    Task<PlayerOpened> Open(string session, string firstName, string lastName);

    /// <summary>His session ended; a newer one is left alone.</summary>
    Task SessionEnded(string session);

    /// <summary>The table whose seat he holds, if any.</summary>
    Task<int?> Seat();

    /// <summary>Grants the top-up and the daily bonus when due on <paramref name="today"/>.</summary>
    Task<LobbyGrants> EnterLobby(DateOnly today);

    /// <summary>Takes the seat at <paramref name="table"/>; false when he holds one at another table.</summary>
    Task<bool> TakeSeat(int table);

    /// <summary>
    /// Makes <paramref name="table"/> the one open table he created; null when done, else the number of the one he
    /// created before, for the caller to ask whether it is still open (and, if not, to ask again naming it
    /// <paramref name="closed"/>). He waits on no table himself: a table in its turn may be waiting on him.
    /// </summary>
    Task<int?> MayCreate(int table, int? closed);

    /// <summary>Lets go of his seat at <paramref name="table"/> (a seat at another table stays).</summary>
    Task FreeSeat(int table);

    /// <summary>Applies his lines of the settlement, once however often it comes.</summary>
    Task Apply(Settlement settlement);
}

[GenerateSerializer, Immutable]
public sealed record PlayerOpened([property: Id(0)] PlayerCard Card, [property: Id(1)] string? Replaced, [property: Id(2)] int? Seat);

/// <summary>The card after the lobby's grants; each grant null when none was due.</summary>
[GenerateSerializer, Immutable]
public sealed record LobbyGrants([property: Id(0)] PlayerCard Card, [property: Id(1)] bool ToppedUp, [property: Id(2)] int? BonusDay);

using Orleans.Concurrency;

namespace Fourhand.Server.Grains;

/// <summary>
/// One table: its <see cref="Game.Table"/>, the queues of table events its members have not read yet, and the
/// settlements it owes. Every call answers with the calling member's events, written for his base address.
/// </summary>
public interface ITableGrain : IGrainWithIntegerKey
{
    /// <summary>Opens the table; with <paramref name="bots"/> four bots sit down and play by themselves.</summary>
    Task Create(int variant, int stake, PlayerCard? creator, bool bots);

    /// <summary>
    /// The session enters the table, and with <paramref name="spot"/> above 0 takes that seat; <paramref name="key"/>
    /// names the request, as for <see cref="Act"/>.
    /// </summary>
    Task<TableAnswer> Enter(string session, PlayerCard player, int spot, string baseUrl, string? key = null);

    /// <summary>
    /// A table action of a member (seizeSpot, putCard, leaveGame, ...). <paramref name="key"/> names the request: the
    /// same key again is answered as the first time and applied once.
    /// </summary>
    Task<TableAnswer> Act(string session, string action, [Immutable] Dictionary<string, string> query, string baseUrl, string? key = null);

    /// <summary>The member's queued events; the present first when his queue was lost.</summary>
    Task<TableAnswer> Drain(string session, string baseUrl);

    /// <summary>The session ended: it leaves, and a running game keeps its seat for the player.</summary>
    Task Disconnect(string session);

    /// <summary>Whether the table is open: made and not yet closed.</summary>
    Task<bool> Open();

    /// <summary>Whether the player holds a seat here.</summary>
    [AlwaysInterleave]
    Task<bool> Seats(long player);

    Task Tick();

    /// <summary>Brings the table back on a live silo if it is not active anywhere; its own timer does the rest.</summary>
    [OneWay]
    Task Wake();

    /// <summary>The table's state as it would be stored now, or null when it is closed.</summary>
    Task<string?> Inspect();
}

/// <summary>
/// A member's events (a run of JSON values), the refusal of his action if any, whether he is still at the table,
/// and whether the table sent him to the lobby.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record TableAnswer(
    [property: Id(0)] byte[] Chunk,
    [property: Id(1)] string? Refusal,
    [property: Id(2)] bool Member,
    [property: Id(3)] bool ToLobby);

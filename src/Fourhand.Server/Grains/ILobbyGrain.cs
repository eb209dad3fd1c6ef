namespace Fourhand.Server.Grains;

/// <summary>The lobby: the open tables, the log of their changes every lobby client reads, the bots, the counters.</summary>
public interface ILobbyGrain : IGrainWithIntegerKey
{
    Task<long> NewPlayerId();

    /// <summary>The first of a block of player identifiers that a silo hands out to its new players.</summary>
    Task<long> PlayerBlock();

    /// <summary>The first of a block of table numbers that a silo hands out to its new tables.</summary>
    Task<int> TableBlock();

    /// <summary>Every open table and taken seat, and the version the entry stands at.</summary>
    Task<LobbyEntry> Entry();

    /// <summary>The changes from <paramref name="version"/> on; Behind when the log no longer holds them.</summary>
    Task<LobbyRead> Read(long version);

    /// <summary>The changes from <paramref name="version"/> on, each on its own, for a silo's copy of the log.</summary>
    Task<LobbyTail> Tail(long version);

    Task<PlayerCard[]> TakeBots(int count);
    Task ReturnBots(long[] bots);

    /// <summary>Sessions opened and ended, players' chips and the tables' news, told by a silo in one batch.</summary>
    Task Heard(LobbyNews news);

    Task<PlayerCard[]> Top(int count);

    Task<int[]> Tables();

    /// <summary>The open sessions this lobby has heard of.</summary>
    Task<string[]> Sessions();
}

[GenerateSerializer, Immutable]
/// <summary>Each open table's part of the entry as a run of its own: they are written out as they are, never joined.</summary>
public sealed record LobbyEntry([property: Id(0)] byte[][] Runs, [property: Id(1)] long Head, [property: Id(2)] int Sessions);

[GenerateSerializer, Immutable]
public sealed record LobbyRead([property: Id(0)] byte[] Chunk, [property: Id(1)] long Head, [property: Id(2)] bool Behind);

/// <summary>The changes after a version; Behind when the log no longer holds it (the copy starts again at Head).</summary>
[GenerateSerializer, Immutable]
public sealed record LobbyTail([property: Id(0)] byte[][] Events, [property: Id(1)] long Head, [property: Id(2)] bool Behind);

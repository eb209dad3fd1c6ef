namespace Fourhand.Server.Game;

/// <summary>
/// The lobby's changes, each written once as the JSON every answer carries, in the order they happened, each
/// with its version. A session in the lobby keeps only the version it has read up to, so a change costs the
/// same with ten clients or ten thousand; a client that falls further behind than the log keeps is given a
/// fresh lobby entry instead.
/// </summary>
public sealed class LobbyLog
{
    /// <summary>At least this many of the latest changes are kept for clients that poll slowly.</summary>
    public const int Kept = 20_000;

    private readonly List<byte[]> _events = new();
    // A log begun anew (its grain came back on another silo) starts far from the old one's versions, so that a
    // session's old position is seen to be outside it rather than read as a position in the new one.
    private long _first = Random.Shared.NextInt64(1, long.MaxValue / 2);

    /// <summary>Empties the log, to go on from <paramref name="head"/> (a copy whose original began anew).</summary>
    public void Reset(long head)
    {
        _events.Clear();
        _first = head;
    }

    /// <summary>The changes from <paramref name="version"/> to the head, each on its own.</summary>
    public byte[][] Tail(long version) => _events.Skip((int)(version - _first)).ToArray();

    /// <summary>The version the next change gets; a session that has read everything is at it.</summary>
    public long Head => _first + _events.Count;

    public void Append(byte[] json)
    {
        _events.Add(json);
        // Dropping a block at a time keeps appends cheap and the log between Kept and twice that.
        if (_events.Count >= 2 * Kept)
        {
            _events.RemoveRange(0, Kept);
            _first += Kept;
        }
    }

    /// <summary>Whether the changes from <paramref name="version"/> on are all here.</summary>
    public bool Holds(long version) => version >= _first && version <= Head;

    /// <summary>The changes from <paramref name="version"/> to the head, as one run of JSON values.</summary>
    public byte[] From(long version) => Wire.Chunk.Join(_events, (int)(version - _first));
}

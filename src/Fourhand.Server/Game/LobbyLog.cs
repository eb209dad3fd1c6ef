using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

/// <summary>
/// The lobby's changes, written once in the order they happened, each with its version. A session in the
/// lobby keeps only the version it has read up to, so a change costs the same with ten clients or ten
/// thousand; a client that falls further behind than the log keeps is given a fresh lobby entry instead.
/// </summary>
public sealed class LobbyLog
{
    /// <summary>At least this many of the latest changes are kept for clients that poll slowly.</summary>
    public const int Kept = 20_000;

    private readonly List<WireEvent> _events = new();
    private long _first;

    /// <summary>The version the next change gets; a session that has read everything is at it.</summary>
    public long Head => _first + _events.Count;

    public void Append(WireEvent e)
    {
        e.Share();
        _events.Add(e);
        // Dropping a block at a time keeps appends cheap and the log between Kept and twice that.
        if (_events.Count >= 2 * Kept)
        {
            _events.RemoveRange(0, Kept);
            _first += Kept;
        }
    }

    /// <summary>Whether the changes from <paramref name="version"/> on are still all here.</summary>
    public bool Holds(long version) => version >= _first;

    public WireEvent this[long version] => _events[(int)(version - _first)];
}

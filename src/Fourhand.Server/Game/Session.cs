using Fourhand.Server.Store;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

/// <summary>
/// A session as a table knows it: who it is, and the table's events waiting for the session's next request.
/// The session's own grain holds the rest (its lobby position, its answers); this is the table's side.
/// </summary>
public sealed class Session(string id, PlayerRecord player, DateTimeOffset now)
{
    /// <summary>
    /// A client that stops asking would otherwise make its queue grow without end. Past it the queue is dropped
    /// and the client is given the present instead when it asks again.
    /// </summary>
    public const int OutboxLimit = 5000;

    private List<WireEvent> _outbox = new();

    public string Id { get; } = id;
    public PlayerRecord Player { get; } = player;
    public Table? Table { get; set; }
    public bool Closed { get; set; }
    public bool InLobby { get; set; }
    public DateTimeOffset LastSeen { get; set; } = now;

    /// <summary>
    /// The session's events were lost (its queue overflowed, or the table came back from storage): its next
    /// request is answered with the present of the table, and nothing is queued for it until then.
    /// </summary>
    public bool NeedsPresent { get; set; }

    public void Send(WireEvent e)
    {
        if (Closed || NeedsPresent) return;
        if (_outbox.Count >= OutboxLimit)
        {
            Resync();
            return;
        }
        _outbox.Add(e);
    }

    public void Send(string name, EventData? data = null) => Send(WireEvent.Of(name, data));

    /// <summary>Drops the queue: the next request gets the present instead.</summary>
    public void Resync()
    {
        _outbox = new List<WireEvent>();
        NeedsPresent = true;
    }

    /// <summary>What <see cref="Drain"/> would give now, left in the queue.</summary>
    public List<WireEvent> Peek() => [.. _outbox];

    public List<WireEvent> Drain()
    {
        var list = _outbox;
        _outbox = new List<WireEvent>();
        _givenMove = _offeredMove;
        return list;
    }

    /// <summary>Where the queue stands, so that a step that did not stand can be taken out of it.</summary>
    public (int Count, (int, long) Offered, bool NeedsPresent) Mark() => (_outbox.Count, _offeredMove, NeedsPresent);

    /// <summary>Takes out what was queued since <paramref name="mark"/>: the step that queued it did not stand.</summary>
    public void Rewind((int Count, (int, long) Offered, bool NeedsPresent) mark)
    {
        if (mark.Count <= _outbox.Count) _outbox.RemoveRange(mark.Count, _outbox.Count - mark.Count);
        _offeredMove = mark.Offered;
        NeedsPresent = mark.NeedsPresent;
    }

    // A move is the player's to answer only once an answer has carried its "putCardAbilityP": a card
    // sent for a move that timed out must not be played on the next one.
    private (int Table, long Move) _offeredMove;
    private (int Table, long Move) _givenMove;

    /// <summary>The move's "putCardAbilityP" events are queued for this session.</summary>
    public void OfferMove(int table, long move) => _offeredMove = (table, move);

    /// <summary>Whether an answer has carried this move's "putCardAbilityP" to the client.</summary>
    public bool WasGiven(int table, long move) => _givenMove == (table, move);

    /// <summary>The move the next drain will have carried (the one offered), and the one carried so far.</summary>
    public long OfferedMove => _offeredMove.Move;
    public long GivenMove => _givenMove.Move;

    /// <summary>A table brought back from storage knows which move this member's answers last carried.</summary>
    public void RestoreGiven(int table, long move) => _givenMove = (table, move);
}

using Fourhand.Server.Store;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

/// <summary>
/// One client's session: who it is, where it is, and the events waiting for its next request.
/// A session is in the lobby audience only between a lobby entry and leaving the lobby, so lobby events
/// never reach a client whose table list is stale.
/// </summary>
public sealed class Session
{
    /// <summary>A client that stops asking would otherwise make its queue grow without end.</summary>
    public const int OutboxLimit = 5000;

    private List<WireEvent> _outbox = new();

    public Session(string id, PlayerRecord player, DateTimeOffset now)
    {
        Id = id;
        Player = player;
        LastSeen = now;
    }

    public string Id { get; }
    public PlayerRecord Player { get; }
    public Table? Table { get; set; }
    public bool InLobby { get; set; }
    public bool Closed { get; set; }
    public DateTimeOffset LastSeen { get; set; }
    public int Pending => _outbox.Count;

    public void Send(WireEvent e)
    {
        if (Closed) return;
        if (_outbox.Count >= OutboxLimit)
        {
            Overflowed = true;
            return;
        }
        _outbox.Add(e);
    }

    public void Send(string name, EventData? data = null) => Send(WireEvent.Of(name, data));

    /// <summary>Set when events had to be dropped; the world then ends the session.</summary>
    public bool Overflowed { get; private set; }

    public List<WireEvent> Drain()
    {
        var list = _outbox;
        _outbox = new List<WireEvent>();
        _givenMove = _offeredMove;
        return list;
    }

    // A move is the player's to answer only once an answer has carried its "putCardAbilityP": a card
    // sent for a move that timed out must not be played on the next one.
    private (int Table, long Move) _offeredMove;
    private (int Table, long Move) _givenMove;

    /// <summary>The move's "putCardAbilityP" events are queued for this session.</summary>
    public void OfferMove(int table, long move) => _offeredMove = (table, move);

    /// <summary>Whether an answer has carried this move's "putCardAbilityP" to the client.</summary>
    public bool WasGiven(int table, long move) => _givenMove == (table, move);
}

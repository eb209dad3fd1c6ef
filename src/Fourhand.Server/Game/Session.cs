using System.Security.Cryptography;
using System.Text;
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
    /// <summary>
    /// A client that stops asking would otherwise make its queue grow without end. Past it the queue is dropped
    /// and the client is given the present instead when it asks again.
    /// </summary>
    public const int OutboxLimit = 5000;

    /// <summary>A client has one request in flight and retries only that one; a few more cover stragglers.</summary>
    public const int RememberedAnswers = 4;

    /// <summary>Older answers are let go sooner when they are big (a lobby entry can hold thousands of events).</summary>
    public const int RememberedEvents = 4096;

    private readonly Queue<(byte[] Query, List<WireEvent> Answer)> _answered = new();
    private int _answeredEvents;

    private List<WireEvent> _outbox = new();

    // The lobby's version when each queued event was queued: the lobby changes read at a drain go
    // between the queued events just where they happened.
    private List<long> _stamps = new();

    private readonly LobbyLog _lobby;
    private bool _inLobby;
    private long _lobbyRead;

    public Session(string id, PlayerRecord player, DateTimeOffset now, LobbyLog lobby)
    {
        Id = id;
        Player = player;
        LastSeen = now;
        _lobby = lobby;
    }

    public string Id { get; }
    public PlayerRecord Player { get; }
    public Table? Table { get; set; }
    public bool Closed { get; set; }
    public DateTimeOffset LastSeen { get; set; }

    /// <summary>
    /// In the lobby audience. Joining reads the lobby's changes from now on (the entry that joins has just
    /// given the whole table list); leaving queues the changes not read yet, so none is lost or repeated.
    /// </summary>
    public bool InLobby
    {
        get => _inLobby;
        set
        {
            if (_inLobby && !value) ReadLobby(_outbox, _stamps);
            if (value) _lobbyRead = _lobby.Head;
            _inLobby = value;
        }
    }

    /// <summary>Whether the lobby log no longer holds changes this session has not read.</summary>
    public bool FellBehindLobby => _inLobby && !_lobby.Holds(_lobbyRead);

    /// <summary>When this session was last sent the top-players list.</summary>
    public DateTimeOffset FirstsGivenAt { get; set; } = DateTimeOffset.MinValue;

    public void Send(WireEvent e)
    {
        if (Closed) return;
        if (NeedsPresent) return;
        if (_outbox.Count >= OutboxLimit)
        {
            Resync();
            return;
        }
        _outbox.Add(e);
        _stamps.Add(_lobby.Head);
    }

    /// <summary>Drops the queue: the next request gets the present instead.</summary>
    public void Resync()
    {
        _outbox = new List<WireEvent>();
        _stamps = new List<long>();
        _lobbyRead = _lobby.Head;
        NeedsPresent = true;
    }

    /// <summary>The queued events with the unread lobby changes merged in, in the order they happened.</summary>
    private List<WireEvent> ReadLobby(List<WireEvent> queued, List<long> stamps)
    {
        var merged = new List<WireEvent>(queued.Count);
        for (var i = 0; i < queued.Count; i++)
        {
            for (; _inLobby && _lobbyRead < stamps[i]; _lobbyRead++) merged.Add(_lobby[_lobbyRead]);
            merged.Add(queued[i]);
        }
        for (; _inLobby && _lobbyRead < _lobby.Head; _lobbyRead++) merged.Add(_lobby[_lobbyRead]);
        _outbox = merged;
        _stamps = Enumerable.Repeat(_lobbyRead, merged.Count).ToList();
        return merged;
    }

    public void Send(string name, EventData? data = null) => Send(WireEvent.Of(name, data));

    /// <summary>
    /// The session's events were lost (its queue overflowed, or the server restarted): its next request is
    /// answered with the present of its table or the lobby, and nothing is queued for it until then.
    /// </summary>
    public bool NeedsPresent { get; set; }

    /// <summary>Whether the session has its row, and the table it was stored with; the row is written again when they differ.</summary>
    public bool Stored { get; set; }
    public int? StoredTable { get; set; }

    public List<WireEvent> Drain()
    {
        var list = _inLobby ? ReadLobby(_outbox, _stamps) : _outbox;
        _outbox = new List<WireEvent>();
        _stamps = new List<long>();
        _givenMove = _offeredMove;
        return list;
    }

    /// <summary>
    /// The answer given to this exact query before, if it is among the last few: a client that timed out
    /// sends the same request again, unchanged, and must get the first answer, not a second application.
    /// </summary>
    public bool TryReplay(string query, out List<WireEvent> answer)
    {
        var key = Key(query);
        foreach (var (q, a) in _answered)
        {
            if (q.AsSpan().SequenceEqual(key))
            {
                answer = a;
                return true;
            }
        }
        answer = [];
        return false;
    }

    public void Remember(string query, List<WireEvent> answer)
    {
        _answered.Enqueue((Key(query), answer));
        _answeredEvents += answer.Count;
        while (_answered.Count > RememberedAnswers || (_answered.Count > 1 && _answeredEvents > RememberedEvents))
            _answeredEvents -= _answered.Dequeue().Answer.Count;
    }

    /// <summary>A query can be long (a refused chat text); its hash is all that needs keeping.</summary>
    private static byte[] Key(string query) => SHA256.HashData(Encoding.UTF8.GetBytes(query));

    // A move is the player's to answer only once an answer has carried its "putCardAbilityP": a card
    // sent for a move that timed out must not be played on the next one.
    private (int Table, long Move) _offeredMove;
    private (int Table, long Move) _givenMove;

    /// <summary>The move's "putCardAbilityP" events are queued for this session.</summary>
    public void OfferMove(int table, long move) => _offeredMove = (table, move);

    /// <summary>Whether an answer has carried this move's "putCardAbilityP" to the client.</summary>
    public bool WasGiven(int table, long move) => _givenMove == (table, move);
}

using System.Collections.Concurrent;

namespace Fourhand.Server.Grains;

/// <summary>
/// This silo's sessions that have nothing to tell: in the lobby, at no table, owing nothing, read up to the
/// silo's copy of the lobby. Nearly every poll is such a session's; the front answers it <c>[]</c> itself, without
/// the grain call that costs more than the rest of the poll. Anything else goes to the session's grain, which
/// takes its entry back for its turn and gives it again after, when it is still quiet. Only where polls read the
/// silo's copy of the lobby: without one, only the lobby grain knows whether there is news.
/// </summary>
internal sealed class QuietSessions(LobbyMirror mirror, ServerOptions options, Hosting.AnswerHold hold)
{
    /// <summary>The answer with nothing in it; shared, as nobody writes into an answer.</summary>
    public static readonly byte[] Nothing = "[]"u8.ToArray();

    private readonly ConcurrentDictionary<string, QuietSession> _sessions = new(StringComparer.Ordinal);

    public bool Serve => options.LobbyLag > TimeSpan.Zero;

    /// <summary>Whether the front may answer this poll of <paramref name="session"/> with <see cref="Nothing"/>, as its grain would.</summary>
    public bool TryAnswer(string session, IReadOnlyDictionary<string, string> query, string rawQuery) =>
        // A test holding requests inside the grain means to see them there.
        hold.InAction is null && _sessions.TryGetValue(session, out var quiet) && quiet.TryAnswer(query, rawQuery, mirror, options.Time);

    /// <summary>The entry of a session's new activation on this silo, closed until the grain first gives it.</summary>
    public QuietSession Join(string session)
    {
        var quiet = new QuietSession();
        _sessions[session] = quiet;
        return quiet;
    }

    public void Leave(string session, QuietSession quiet) => _sessions.TryRemove(KeyValuePair.Create(session, quiet));

    /// <summary>The entry of a session, if it has one here (for checks).</summary>
    internal QuietSession? Find(string session) => _sessions.GetValueOrDefault(session);
}

/// <summary>
/// One session's entry. The front answers from it only while it is open. Each request the front answers is
/// remembered as answered <c>[]</c>, and the grain takes those into its own remembered answers when it takes the
/// entry back: a repeat of that request reaching the grain later (its news having come meanwhile) is given
/// <c>[]</c> again, and the news goes with the next new request, never with an answer the client may not have seen.
/// </summary>
internal sealed class QuietSession
{
    public const int KeySize = 32;

    /// <summary>A client has one request in flight and repeats only that one: a few keys cover stragglers.</summary>
    public const int Kept = 4;

    private readonly Lock _gate = new();
    private bool _open;
    private string _token = "";
    private long _lobbyRead;
    private readonly byte[]?[] _remembered = new byte[Kept][];
    private readonly byte[] _answered = new byte[Kept * KeySize];
    private int _answeredCount;
    private DateTimeOffset _lastSeen = DateTimeOffset.MinValue;

    /// <summary>How many polls the front has answered from this entry (for checks).</summary>
    internal int Answers { get; private set; }

    /// <summary>Opens the entry: the session stands at <paramref name="lobbyRead"/> with nothing else to tell.</summary>
    public void Give(string token, long lobbyRead, Queue<(byte[] Key, byte[] Answer)> remembered)
    {
        lock (_gate)
        {
            _token = token;
            _lobbyRead = lobbyRead;
            Array.Clear(_remembered);
            var i = 0;
            foreach (var (key, _) in remembered)
                if (i < Kept) _remembered[i++] = key;
            _open = true;
        }
    }

    /// <summary>
    /// Closes the entry for a turn of the grain; <paramref name="keys"/> gets the keys of the requests answered
    /// meanwhile, oldest first, and the count is returned.
    /// </summary>
    public int Take(Span<byte> keys, out DateTimeOffset lastSeen)
    {
        lock (_gate)
        {
            _open = false;
            lastSeen = _lastSeen;
            var n = _answeredCount;
            _answered.AsSpan(0, n * KeySize).CopyTo(keys);
            _answeredCount = 0;
            return n;
        }
    }

    /// <summary>The end of the latest request the front answered, or the smallest time if none.</summary>
    public DateTimeOffset LastSeen
    {
        get
        {
            lock (_gate) return _lastSeen;
        }
    }

    public bool TryAnswer(IReadOnlyDictionary<string, string> query, string rawQuery, LobbyMirror mirror, TimeProvider time)
    {
        Span<byte> key = stackalloc byte[KeySize];
        SessionGrain.KeyOf(rawQuery, key);
        lock (_gate)
        {
            if (!_open) return false;
            if (Answered(key) || Quiet(query, key, mirror))
            {
                Record(key);
                // Idle time counts from the end of the latest request, whoever answered it.
                _lastSeen = time.GetUtcNow();
                Answers++;
                return true;
            }
            // What goes to the grain finds the entry closed: nothing is answered beside it until the grain is done.
            _open = false;
            return false;
        }
    }

    private bool Quiet(IReadOnlyDictionary<string, string> query, ReadOnlySpan<byte> key, LobbyMirror mirror)
    {
        if (!SessionGrain.SameText(_token, query.GetValueOrDefault("player")) || Game.Query.HasOverlongValue(query)) return false;
        foreach (var k in _remembered)
            if (k is not null && key.SequenceEqual(k)) return false;
        return mirror.NothingAfter(_lobbyRead);
    }

    private bool Answered(ReadOnlySpan<byte> key)
    {
        for (var i = 0; i < _answeredCount; i++)
            if (key.SequenceEqual(_answered.AsSpan(i * KeySize, KeySize))) return true;
        return false;
    }

    private void Record(ReadOnlySpan<byte> key)
    {
        if (Answered(key)) return;
        if (_answeredCount == Kept)
        {
            // The oldest goes: the grain remembers no more than this many answers either.
            _answered.AsSpan(KeySize).CopyTo(_answered);
            _answeredCount--;
        }
        key.CopyTo(_answered.AsSpan(_answeredCount * KeySize));
        _answeredCount++;
    }
}

using System.Diagnostics;
using Fourhand.Server.Game;

namespace Fourhand.Server.Grains;

/// <summary>
/// This silo's copy of the lobby log. Every lobby client polls twice a second; read from the one lobby grain,
/// those polls would queue on it. Read from here they cost the lobby one call per silo while the copy is
/// fresh enough (<see cref="ServerOptions.LobbyLag"/>), and a version the copy does not hold is asked of the
/// lobby itself.
/// </summary>
internal sealed class LobbyMirror(IGrainFactory grains, ServerOptions options)
{
    private readonly Lock _gate = new();
    private readonly LobbyLog _log = new();
    private long _fetchedAt = long.MinValue;
    private Task? _refresh;
    private bool _started;
    // The copy's head, for a look that takes no lock: written under the gate before the copy counts as started.
    private long _head;
    private Task<LobbyEntry>? _entry;
    // A copy nobody has read for longer than this many lags (a quiet silo) is too old for a new player's first view.
    private const int FreshLags = 4;
    // The latest entry fetched, and when: later new players are given it while the copy still reads on from its head.
    private LobbyEntry? _lastEntry;
    private long _entryAt;

    private ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(0);

    public async Task<LobbyRead> Read(long version)
    {
        if (options.LobbyLag <= TimeSpan.Zero) return await Lobby.Read(version).ConfigureAwait(true);
        lock (_gate)
        {
            RefreshIfOld();
            if (_started && _log.Holds(version)) return new LobbyRead(_log.From(version), _log.Head, false);
            // A lobby entry fetched just now can stand ahead of the copy: there is nothing newer to tell yet, and
            // the session reads on from there once the copy has caught up.
            if (_started && Ahead(version, _log.Head)) return new LobbyRead([], version, false);
        }
        return await Lobby.Read(version).ConfigureAwait(true);
    }

    /// <summary>
    /// Whether a read from <paramref name="version"/> would tell nothing: what a quiet session is answered by its
    /// front with, many times a second each, so it takes no lock while the copy is fresh.
    /// </summary>
    public bool NothingAfter(long version)
    {
        if (options.LobbyLag <= TimeSpan.Zero || !Volatile.Read(ref _started)) return false;
        if (Volatile.Read(ref _refresh) is null && Stopwatch.GetElapsedTime(Volatile.Read(ref _fetchedAt)) > options.LobbyLag)
            lock (_gate) RefreshIfOld();
        var head = Volatile.Read(ref _head);
        return version == head || Ahead(version, head);
    }

    private static bool Ahead(long version, long head) => version > head && version - head <= LobbyLog.Kept;

    // A poll never waits for the copy: it takes what the copy has, and a copy older than the lag is fetched again
    // beside it, once for every session that asks meanwhile, outside any grain's turn.
    private void RefreshIfOld()
    {
        if (_refresh is null && (!_started || Stopwatch.GetElapsedTime(_fetchedAt) > options.LobbyLag)) Volatile.Write(ref _refresh, Task.Run(Fetch));
    }

    /// <summary>
    /// A lobby entry. A session given one reads on from its head through this copy, so an entry already here does
    /// for every new player while the copy still holds its head: he is shown the tables as they stood at most a
    /// lag or so ago, with the changes since after them, and only the first on a silo (or after the lobby moved or
    /// the copy fell behind) waits for the lobby. One older than the lag is fetched again beside it, one fetch at a
    /// time, shared by everyone who has to wait for it.
    /// </summary>
    public Task<LobbyEntry> Entry()
    {
        lock (_gate)
        {
            if (options.LobbyLag > TimeSpan.Zero)
            {
                RefreshIfOld();
                // An entry is fetched again only beside a new player: after a spell without any, the one there is
                // would show him the lobby of before the spell and every change of it after.
                if (_lastEntry is { } last && _started && Stopwatch.GetElapsedTime(_fetchedAt) <= options.LobbyLag * FreshLags
                    && Stopwatch.GetElapsedTime(_entryAt) <= options.LobbyLag * FreshLags
                    && (_log.Holds(last.Head) || Ahead(last.Head, _log.Head)))
                {
                    if (Stopwatch.GetElapsedTime(_entryAt) > options.LobbyLag) Observed(FetchEntry());
                    return Task.FromResult(Caught(last));
                }
            }
            return FetchEntry();
        }
    }

    // The copy's changes since the entry go with it: the same events the session's next poll would bring.
    private LobbyEntry Caught(LobbyEntry entry) =>
        _log.Holds(entry.Head) && entry.Head < _log.Head ? entry with { Runs = [.. entry.Runs, _log.From(entry.Head)], Head = _log.Head } : entry;

    private Task<LobbyEntry> FetchEntry()
    {
        if (_entry is { IsCompleted: false } coming) return coming;
        return _entry = Kept(Lobby.Entry());
    }

    private async Task<LobbyEntry> Kept(Task<LobbyEntry> fetch)
    {
        var entry = await fetch.ConfigureAwait(false);
        lock (_gate)
        {
            _lastEntry = entry;
            _entryAt = Stopwatch.GetTimestamp();
        }
        return entry;
    }

    // A fetch nobody waits for that fails (the lobby moving) leaves the entry there is; the next one tries again.
    private static void Observed(Task task) => task.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    private async Task Fetch()
    {
        long head;
        lock (_gate) head = _started ? _log.Head : long.MinValue;
        try
        {
            var tail = await Lobby.Tail(head).ConfigureAwait(false);
            Fetched(tail);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The lobby is moving to another silo or was just lost: polls ask it directly until the copy is back.
        }
        finally
        {
            lock (_gate) Volatile.Write(ref _refresh, null);
        }
    }

    private void Fetched(LobbyTail tail)
    {
        lock (_gate)
        {
            if (tail.Behind) _log.Reset(tail.Head);
            else foreach (var e in tail.Events) _log.Append(e);
            Volatile.Write(ref _head, _log.Head);
            Volatile.Write(ref _started, true);
            Volatile.Write(ref _fetchedAt, Stopwatch.GetTimestamp());
        }
    }
}

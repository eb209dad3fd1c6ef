using System.Collections.Concurrent;
using System.Threading.Channels;
using Orleans.Storage;

namespace Fourhand.Server.Storage;

/// <summary>
/// Grain state written through to the store while the store answers promptly, and behind it while it does not.
/// A write that has not finished within <see cref="Bound"/> (or any write while the store is known to be away)
/// is answered at once and written later: one writer takes the grains in the order they fell behind, each with
/// its latest state only, again and again until the store takes it. A grain that must not go on before its state
/// is kept (a settlement of chips, an identifier handed out) waits for <see cref="Durable"/>.
/// </summary>
public sealed class BehindStorage : IGrainStorage, IDisposable
{
    /// <summary>How long a step waits for its write before the write goes behind.</summary>
    public static readonly TimeSpan Bound = TimeSpan.FromMilliseconds(500);

    /// <summary>The pause between attempts while the store refuses or fails writes.</summary>
    private static readonly TimeSpan RetryPause = TimeSpan.FromMilliseconds(250);

    // An ETag handed to a grain whose state is behind: it stands for whatever the store's ETag is once written.
    private const string BehindTag = "behind:";

    private readonly IGrainStorage _inner;
    private readonly IGrainStorageSerializer _serializer;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    private readonly ConcurrentDictionary<(string, GrainId), Lane> _lanes = new();
    private readonly Channel<Lane> _queue = Channel.CreateUnbounded<Lane>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _writer;
    private volatile bool _away;
    private int _disposed;

    public BehindStorage(IGrainStorage inner, IGrainStorageSerializer serializer, TimeProvider time, ILogger log)
    {
        _inner = inner;
        _serializer = serializer;
        _time = time;
        _log = log;
        _writer = Task.Run(WriteBehind);
    }

    /// <summary>Whether any grain's state waits behind to be written (a write still within its bound does not count).</summary>
    public bool Behind => _lanes.Values.Any(l => l.Since is not null);

    /// <summary>How many grains' states wait behind to be written.</summary>
    public int BehindCount => _lanes.Values.Count(l => l.Since is not null);

    /// <summary>The grains whose state waits behind, and since when (for the log and for checks).</summary>
    public IReadOnlyList<string> BehindGrains =>
        _lanes.Values.Where(l => l.Since is not null).Select(l => l.Grain + " since " + l.Since!.Value.ToString("O", System.Globalization.CultureInfo.InvariantCulture) + (l.Queued ? " queued" : "") + (l.IsBusy ? " busy" : "") + " v" + l.Version).ToList();

    /// <summary>How long the grain's state has waited to be written, or null when it is in the store.</summary>
    public TimeSpan? BehindFor(string stateName, GrainId grain) =>
        _lanes.TryGetValue((stateName, grain), out var lane) && lane.Since is { } since ? _time.GetUtcNow() - since : null;

    /// <summary>Completes when everything the grain has written so far is in the store.</summary>
    public Task Durable(string stateName, GrainId grain) =>
        _lanes.TryGetValue((stateName, grain), out var lane) ? lane.WhenWritten() : Task.CompletedTask;

    public async Task ReadStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        if (_lanes.TryGetValue((stateName, grainId), out var lane) && lane.Latest<T>() is { } latest)
        {
            // A new activation in this silo reads what the last one wrote, written or not.
            grainState.State = Clone(latest.State);
            grainState.RecordExists = latest.RecordExists;
            grainState.ETag = BehindTag;
            return;
        }
        await _inner.ReadStateAsync(stateName, grainId, grainState).ConfigureAwait(false);
        _lanes.TryRemove((stateName, grainId), out _);
    }

    public Task WriteStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var snapshot = new GrainState<T>(Clone(grainState.State)) { RecordExists = true };
        return Put(stateName, grainId, grainState, snapshot, etag => Write(stateName, grainId, snapshot, etag));
    }

    /// <summary>A state cleared goes the way of a write: behind the store while it is away, in its turn.</summary>
    public async Task ClearStateAsync<T>(string stateName, GrainId grainId, IGrainState<T> grainState)
    {
        var cleared = new GrainState<T>(Activator.CreateInstance<T>()) { RecordExists = false };
        await Put(stateName, grainId, grainState, cleared, etag => Clear<T>(stateName, grainId, etag)).ConfigureAwait(false);
        grainState.State = Activator.CreateInstance<T>();
    }

    /// <summary>Hands <paramref name="op"/> to the store, waiting for it within <see cref="Bound"/>, else behind.</summary>
    private async Task Put<T>(string stateName, GrainId grainId, IGrainState<T> grainState, GrainState<T> snapshot, Func<string?, Task<string?>> op)
    {
        var lane = _lanes.GetOrAdd((stateName, grainId), key => new Lane(key.Item1, key.Item2));
        Task<string?> inline;
        long version;
        lock (lane)
        {
            if (lane.Lost is { } lost)
            {
                _lanes.TryRemove((stateName, grainId), out _);
                throw new InconsistentStateException("the state of " + grainId + " was written by another activation", lost);
            }
            version = lane.Set(snapshot, op);
            if (grainState.ETag is { } given && !given.StartsWith(BehindTag, StringComparison.Ordinal)) lane.StoreTag = given;
            grainState.RecordExists = snapshot.RecordExists;
            if (_away || lane.IsBusy)
            {
                Queue(lane);
                grainState.ETag = BehindTag;
                return;
            }
            inline = lane.Start(version);
        }
        await Task.WhenAny(inline, Task.Delay(Bound)).ConfigureAwait(false);
        if (inline.IsCompletedSuccessfully)
        {
            lock (lane)
            {
                lane.Done(version, inline.Result);
                grainState.ETag = lane.IsBehind ? BehindTag : inline.Result;
                if (!lane.IsBehind && !lane.IsBusy) _lanes.TryRemove((stateName, grainId), out _);
            }
            lane.Release();
            return;
        }
        if (inline.IsFaulted && inline.Exception.InnerException is InconsistentStateException refused)
        {
            lock (lane) lane.Failed();
            _lanes.TryRemove((stateName, grainId), out _);
            lane.Release();
            throw refused;
        }
        // Slow, or failed for the store's own reasons: the step stands, and its state is written behind.
        lock (lane)
        {
            lane.Behind(version, inline, _time.GetUtcNow());
            Queue(lane);
        }
        grainState.ETag = BehindTag;
    }

    private async Task<string?> Clear<T>(string stateName, GrainId grainId, string? etag)
    {
        await _inner.ClearStateAsync(stateName, grainId, new GrainState<T>(Activator.CreateInstance<T>()) { ETag = etag, RecordExists = etag is not null })
            .ConfigureAwait(false);
        return null;
    }

    private async Task<string?> Write<T>(string stateName, GrainId grainId, GrainState<T> snapshot, string? etag)
    {
        snapshot.ETag = etag;
        await _inner.WriteStateAsync(stateName, grainId, snapshot).ConfigureAwait(false);
        return snapshot.ETag;
    }

    private T Clone<T>(T state) => _serializer.Deserialize<T>(_serializer.Serialize(state))!;

    private void Queue(Lane lane)
    {
        lane.Since ??= _time.GetUtcNow();
        if (lane.Queued) return;
        lane.Queued = true;
        _queue.Writer.TryWrite(lane);
    }

    /// <summary>The one writer behind: each grain in the order it fell behind, its latest state, until the store takes it.</summary>
    private async Task WriteBehind()
    {
        try
        {
            await foreach (var lane in _queue.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                while (!await Flush(lane).ConfigureAwait(false))
                {
                    _away = true;
                    await Task.Delay(RetryPause, _stop.Token).ConfigureAwait(false);
                }
                if (_away)
                {
                    // The store answers again: new writes go to it straight away, while this catches up behind them.
                    _away = false;
                    _log.LogInformation("the store takes writes again");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Writes the lane's latest state until it is in the store (or lost to another activation): false to try again later.</summary>
    private async Task<bool> Flush(Lane lane)
    {
        while (true)
        {
            Task<string?> write;
            long version;
            lock (lane)
            {
                if (!lane.IsBehind || lane.Lost is not null)
                {
                    lane.Queued = false;
                    lane.Since = null;
                    return true;
                }
                (write, version) = lane.InFlight ?? (lane.Start(lane.Version), lane.Version);
            }
            try
            {
                var etag = await write.ConfigureAwait(false);
                lock (lane) lane.Done(version, etag);
                lane.Release();
            }
            catch (InconsistentStateException e)
            {
                _log.LogWarning(e, "{Grain}: its state was written elsewhere meanwhile; what was behind here is dropped", lane.Grain);
                lock (lane)
                {
                    lane.Lost = e;
                    lane.Failed();
                    lane.Queued = false;
                    lane.Since = null;
                }
                lane.Release();
                return true;
            }
            catch (Exception e)
            {
                if (!_away) _log.LogWarning(e, "the store does not take writes; the game goes on and its state is written when it does");
                lock (lane) lane.Failed();
                return false;
            }
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1) return;
        // A server that stops writes what is behind first, for as long as a stop may reasonably take.
        _queue.Writer.TryComplete();
        try
        {
            if (!_writer.Wait(TimeSpan.FromSeconds(5))) _log.LogWarning("stopped with grain states still not written");
            _stop.Cancel();
            _writer.Wait(TimeSpan.FromSeconds(1));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    /// <summary>One grain's state on its way to the store: the latest written, the latest in the store, and who waits for it.</summary>
    private sealed class Lane(string stateName, GrainId grain)
    {
        private object? _latest;
        private Func<string?, Task<string?>>? _write;
        private long _stored;
        private readonly List<(long Version, TaskCompletionSource Done)> _waiting = new();
        private readonly List<TaskCompletionSource> _released = new();

        public string Grain => stateName + "/" + grain;
        public long Version { get; private set; }
        /// <summary>The store's ETag of the grain's state, as last written or read.</summary>
        public string? StoreTag { get; set; }
        public (Task<string?>, long)? InFlight { get; private set; }
        public DateTimeOffset? Since { get; set; }
        public bool Queued { get; set; }
        public Exception? Lost { get; set; }
        public bool IsBehind => _stored < Version;
        public bool IsBusy => InFlight is not null;

        public GrainState<T>? Latest<T>()
        {
            lock (this) return IsBehind ? _latest as GrainState<T> : null;
        }

        public long Set(object snapshot, Func<string?, Task<string?>> write)
        {
            _latest = snapshot;
            _write = write;
            return ++Version;
        }

        public Task<string?> Start(long version)
        {
            var write = _write!(StoreTag);
            InFlight = (write, version);
            return write;
        }

        /// <summary>The write goes on behind (or has just ended either way): the writer behind takes its outcome first.</summary>
        public void Behind(long version, Task<string?> write, DateTimeOffset now)
        {
            Since ??= now;
            InFlight = (write, version);
        }

        public void Done(long version, string? etag)
        {
            InFlight = null;
            StoreTag = etag;
            if (version > _stored) _stored = version;
            if (!IsBehind)
            {
                // All written: the lane keeps only the store's ETag for the grain, not a copy of its state.
                _latest = null;
                _write = null;
            }
            for (var i = _waiting.Count - 1; i >= 0; i--)
                if (_waiting[i].Version <= _stored)
                {
                    _released.Add(_waiting[i].Done);
                    _waiting.RemoveAt(i);
                }
        }

        public void Failed()
        {
            InFlight = null;
            if (Lost is null) return;
            foreach (var (_, done) in _waiting) _released.Add(done);
            _waiting.Clear();
            _stored = Version;
        }

        /// <summary>Completes those who waited for what is now written, outside the lane's lock.</summary>
        public void Release()
        {
            List<TaskCompletionSource> done;
            Exception? lost;
            lock (this)
            {
                done = [.. _released];
                _released.Clear();
                lost = Lost;
            }
            foreach (var d in done)
                if (lost is null) d.TrySetResult();
                else d.TrySetException(lost);
        }

        public Task WhenWritten()
        {
            lock (this)
            {
                if (!IsBehind && InFlight is null) return Task.CompletedTask;
                var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _waiting.Add((Version, done));
                return done.Task;
            }
        }
    }
}

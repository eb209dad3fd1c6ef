namespace Fourhand.Server.Grains;

/// <summary>
/// Identifiers handed out on this silo, taken from the lobby a block at a time: a crowd of new players or tables
/// asks the lobby once for every block, not once each. What is left of a block when the silo stops is never
/// handed out, which only leaves a gap.
/// </summary>
internal abstract class IdBlocks
{
    private readonly Lock _gate = new();
    private long _next;
    private long _end;
    private Task<long>? _fetch;

    /// <summary>The first of a block of <see cref="LobbyGrain.Block"/> that nobody else is given.</summary>
    protected abstract Task<long> Block();

    protected async Task<long> Take()
    {
        while (true)
        {
            Task<long> fetch;
            lock (_gate)
            {
                if (_next < _end) return _next++;
                // One fetch for every caller who finds the block used up meanwhile.
                fetch = _fetch ??= Block();
            }
            try
            {
                var start = await fetch.ConfigureAwait(false);
                lock (_gate)
                    if (_fetch == fetch)
                    {
                        _fetch = null;
                        _next = start;
                        _end = start + LobbyGrain.Block;
                    }
            }
            catch
            {
                lock (_gate)
                    if (_fetch == fetch) _fetch = null;
                throw;
            }
        }
    }
}

internal sealed class PlayerIds(IGrainFactory grains) : IdBlocks
{
    protected override Task<long> Block() => grains.GetGrain<ILobbyGrain>(0).PlayerBlock();

    public Task<long> Next() => Take();
}

/// <summary>Table numbers: unique across the cluster and its restarts, without the lobby on each new table's path.</summary>
internal sealed class TableIds(IGrainFactory grains) : IdBlocks
{
    protected override async Task<long> Block() => await grains.GetGrain<ILobbyGrain>(0).TableBlock().ConfigureAwait(false);

    public async Task<int> Next() => checked((int)await Take().ConfigureAwait(false));
}

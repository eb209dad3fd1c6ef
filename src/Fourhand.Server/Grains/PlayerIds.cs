namespace Fourhand.Server.Grains;

/// <summary>
/// Identifiers for this silo's new players, taken from the lobby a block at a time: a crowd of new players asks
/// the lobby once for every block, not once each. What is left of a block when the silo stops is never handed out,
/// which only leaves a gap.
/// </summary>
internal sealed class PlayerIds(IGrainFactory grains)
{
    private readonly Lock _gate = new();
    private long _next;
    private long _end;
    private Task<long>? _fetch;

    public async Task<long> Next()
    {
        while (true)
        {
            Task<long> fetch;
            lock (_gate)
            {
                if (_next < _end) return _next++;
                // One fetch for every player who finds the block used up meanwhile.
                fetch = _fetch ??= grains.GetGrain<ILobbyGrain>(0).PlayerBlock();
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

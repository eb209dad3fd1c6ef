namespace Fourhand.Server.Grains;

/// <summary>
/// A session with nothing to tell leaves its polls to its silo's front (see <see cref="QuietSessions"/>): it gives
/// its entry at the end of every turn in which it is quiet, and takes it back, with what the front answered
/// meanwhile, at the start of every turn and before it leaves the silo.
/// </summary>
internal sealed partial class SessionGrain
{
    private QuietSession? _quiet;

    private void OfferQuiet()
    {
        if (!quiet.Serve || _ended || !state.RecordExists || !_inLobby || S.Table is not null || _needsPresent || _runs.Count > 0) return;
        (_quiet ??= quiet.Join(Id)).Give(S.Token, _lobbyRead, _answered);
    }

    private void TakeQuiet()
    {
        if (_quiet is null) return;
        Span<byte> keys = stackalloc byte[QuietSession.Kept * QuietSession.KeySize];
        var n = _quiet.Take(keys, out var seen);
        // Remembered as the grain would have remembered them, had it answered them itself.
        for (var i = 0; i < n; i++) Remember(keys.Slice(i * QuietSession.KeySize, QuietSession.KeySize).ToArray(), QuietSessions.Nothing);
        if (seen > _lastSeen) _lastSeen = seen;
    }

    private void LeaveQuiet()
    {
        TakeQuiet();
        if (_quiet is not null) quiet.Leave(Id, _quiet);
        _quiet = null;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        LeaveQuiet();
        return Task.CompletedTask;
    }
}

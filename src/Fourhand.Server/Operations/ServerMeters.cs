using System.Diagnostics.Metrics;

namespace Fourhand.Server.Operations;

/// <summary>
/// What the game itself counts for the operator, beside the runtime's, Kestrel's and the silo's own meters:
/// each request by action and how long it took, games played and the newcomers the new-player limit turned away.
/// </summary>
internal sealed class ServerMeters
{
    public const string Name = "Fourhand.Server";

    // Actions outside the client's catalogue are counted together: a label per made-up name would let anyone
    // grow the operator's time series without bound.
    private static readonly HashSet<string> Known =
        [.. Game.TableActions.Names, "updateStatus", "createGame", "enterGame", "seizeGame", "getFirsts", "logError"];

    private readonly Histogram<double> _requests;
    private readonly Counter<long> _games;
    private readonly Counter<long> _refused;
    private readonly Counter<long> _sessionRequests;
    private readonly Counter<long> _lobbyCalls;

    public ServerMeters(IMeterFactory factory, Storage.BehindStorage store)
    {
        var meter = factory.Create(Name);
        _requests = meter.CreateHistogram("fourhand.request.duration", "s", "Game requests by action, from their arrival to their answer",
            advice: new InstrumentAdvice<double>
            {
                HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.2, 0.5, 1, 2, 5],
            });
        _games = meter.CreateCounter<long>("fourhand.games.played", "{game}", "Games played to their end on this silo's tables");
        _refused = meter.CreateCounter<long>("fourhand.new_players.refused", "{request}",
            "First requests of unknown devices turned away by the new-player limit");
        meter.CreateObservableGauge("fourhand.store.behind", () => store.BehindCount, "{grain}",
            "Grain states the game has gone on past while the store was slow or away, still to be written");
        _sessionRequests = meter.CreateCounter<long>("fourhand.session.requests", "{request}",
            "Requests of sessions by whether the session's grain was on another silo than the front that took them (crossed)");
        _lobbyCalls = meter.CreateCounter<long>("fourhand.lobby.calls", "{call}",
            "Calls the one lobby grain took, by method: what a crowd of new players or tables waits on");
    }

    /// <summary>The method names are the lobby's own, a fixed few.</summary>
    public void LobbyCall(string method) => _lobbyCalls.Add(1, new KeyValuePair<string, object?>("method", method));

    public void SessionRequest(bool crossed) => _sessionRequests.Add(1, new KeyValuePair<string, object?>("crossed", crossed ? "true" : "false"));

    /// <summary>The first request is counted as the action "first".</summary>
    public void Request(string? action, TimeSpan took) =>
        _requests.Record(took.TotalSeconds, new KeyValuePair<string, object?>("action", Label(action)));

    public void GamePlayed() => _games.Add(1);

    public void NewPlayerRefused() => _refused.Add(1);

    internal static string Label(string? action) => action is null ? "first" : Known.Contains(action) ? action : "other";
}

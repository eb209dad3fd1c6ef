using System.Text.Json;
using Fourhand.Server.Game;
using Fourhand.Server.Grains;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Hosting;

/// <summary>
/// What the HTTP endpoints do, over the grains: it keeps nothing itself, so any silo's front serves any request.
/// A poll of a quiet session held on this silo is answered here, from what the session left for it.
/// </summary>
/// <param name="route">What this silo starts the identifiers of the sessions it opens with (see <see cref="SessionIds"/>); null for none.</param>
internal sealed class Front(IGrainFactory grains, QuietSessions quiet, ILogger log, Operations.ServerMeters meters, string? route,
    bool limitsNewPlayers)
{
    public const int NameLimit = 40;

    private static byte[] Refusal(string text, string baseUrl) =>
        EventWriter.Write([WireEvent.Of("applicationMistakenP", new EventData { error = text })], baseUrl);

    public async Task<AnswerBody> First(string? device, string? profile, string baseUrl, string? address)
    {
        if (string.IsNullOrEmpty(device) || device.Length > 200 || device.Any(char.IsControl))
            return AnswerBody.Of(Refusal("Неверный идентификатор устройства.", baseUrl));
        if (!TryReadProfile(profile, out var first, out var last))
            return AnswerBody.Of(Refusal("Неверный профиль.", baseUrl));
        var dev = grains.GetGrain<IDeviceGrain>(device);
        // With no limit, a crowd of new players from one address does not all ask the one grain that counts it.
        if (limitsNewPlayers && !await dev.Known() && !await NewPlayersGrain.For(grains, address).TryAdmit(address))
        {
            meters.NewPlayerRefused();
            return AnswerBody.Of(Refusal(Refusals.TooManyNewPlayers, baseUrl));
        }
        var id = await dev.Player(first, last);
        var player = grains.GetGrain<IPlayerGrain>(id);
        var session = SessionIds.New(route);
        var opened = await player.Open(session, first, last);
        if (opened.Replaced is { } old) await grains.GetGrain<ISessionGrain>(old).End();
        // A player still seated in a running game goes straight back to it.
        var seat = opened.Replaced is null ? opened.Seat : await player.Seat();
        return await grains.GetGrain<ISessionGrain>(session).Open(opened.Card, seat, baseUrl);
    }

    // Not async: a poll's only wait is its session's, and its task is handed on as it is.
    public ValueTask<byte[]> Action(Dictionary<string, string> q, string rawQuery, string baseUrl)
    {
        var action = q.GetValueOrDefault("action");
        if (action == "logError")
        {
            var text = Strict.CleanName(q.GetValueOrDefault("error"), 2000);
            log.LogWarning("client error (session {Session}): {Error}", Strict.Mask(q.GetValueOrDefault("session")), text);
            return ValueTask.FromResult("[]"u8.ToArray());
        }
        var sid = q.GetValueOrDefault("session") ?? "";
        // Only what could be a session's identifier reaches a grain; anything else is no session at all.
        if (!SessionIds.IsShaped(sid)) return ValueTask.FromResult(Refusal(Refusals.UnknownSession, baseUrl));
        if (action == "updateStatus" && quiet.Serve && quiet.TryAnswer(sid, q, rawQuery))
        {
            // Its grain is on this silo, or it would have no entry here: the request stays home.
            meters.SessionRequest(crossed: false);
            return ValueTask.FromResult(QuietSessions.Nothing);
        }
        return Session(sid).Action(q, rawQuery, baseUrl);
    }

    private SessionKind? _sessionKind;

    /// <summary>
    /// A session's grain. Finding a grain's kind from its interface reads attributes and formats type names: done
    /// for the first request, not for every poll.
    /// </summary>
    private ISessionGrain Session(string id)
    {
        var kind = _sessionKind ??= new SessionKind((GrainReference)grains.GetGrain<ISessionGrain>(id));
        return (ISessionGrain)grains.GetGrain(GrainId.Create(kind.Type, id), kind.Interface);
    }

    private sealed class SessionKind(GrainReference one)
    {
        public GrainType Type { get; } = one.GrainId.Type;
        public GrainInterfaceType Interface { get; } = one.InterfaceType;
    }

    public async Task<bool> PlayerExists(long id) => id > 0 && await grains.GetGrain<IPlayerGrain>(id).Card() is not null;

    private static bool TryReadProfile(string? profile, out string first, out string last)
    {
        first = last = "";
        if (string.IsNullOrEmpty(profile) || profile.Length > 16_384) return false;
        try
        {
            using var doc = JsonDocument.Parse(profile, new JsonDocumentOptions { MaxDepth = 16 });
            var p = doc.RootElement.GetProperty("response")[0][0];
            first = Strict.CleanName(p.TryGetProperty("first_name", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : "", NameLimit);
            last = Strict.CleanName(p.TryGetProperty("last_name", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString() : "", NameLimit);
            if (first.Length == 0) first = "Игрок";
            return true;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or ArgumentException)
        {
            return false;
        }
    }
}

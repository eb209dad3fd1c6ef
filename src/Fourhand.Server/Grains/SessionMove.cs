namespace Fourhand.Server.Grains;

/// <summary>
/// A session moving to the silo its requests arrive at (see <see cref="Operations.Crossings"/>) takes its memory
/// along: what it owes its client, the answers it remembers, where it stands in the lobby's log. Its client sees
/// nothing of the move; without this, the next answer would have to be the whole present again.
/// </summary>
internal sealed partial class SessionGrain : IGrainMigrationParticipant
{
    public void OnDehydrate(IDehydrationContext context)
    {
        // What the front answered here goes along with the answers the session remembers.
        LeaveQuiet();
        context.TryAddValue("answeredKeys", _answered.Select(a => a.Key).ToArray());
        context.TryAddValue("answers", _answered.Select(a => a.Answer).ToArray());
        context.TryAddValue("runs", _runs.ToArray());
        if (_card is not null) context.TryAddValue("card", _card);
        context.TryAddValue("inLobby", _inLobby);
        context.TryAddValue("lobbyRead", _lobbyRead);
        context.TryAddValue("needsPresent", _needsPresent);
        context.TryAddValue("ended", _ended);
        context.TryAddValue("firstsGivenAt", _firstsGivenAt);
    }

    public void OnRehydrate(IRehydrationContext context)
    {
        if (!context.TryGetValue("needsPresent", out bool needsPresent)
            || !context.TryGetValue("answeredKeys", out byte[][]? keys) || !context.TryGetValue("answers", out byte[][]? answers)
            || !context.TryGetValue("runs", out byte[][]? runs) || keys is null || answers is null || runs is null)
            return;
        for (var i = 0; i < Math.Min(keys.Length, answers.Length); i++)
        {
            _answered.Enqueue((keys[i], answers[i]));
            _answeredBytes += answers[i].Length;
        }
        _runs = [.. runs];
        if (context.TryGetValue("card", out PlayerCard? card)) _card = card;
        context.TryGetValue("inLobby", out _inLobby);
        context.TryGetValue("lobbyRead", out _lobbyRead);
        context.TryGetValue("ended", out _ended);
        context.TryGetValue("firstsGivenAt", out _firstsGivenAt);
        _needsPresent = needsPresent;
    }
}

using Orleans.Runtime.Placement;

namespace Fourhand.Server.Operations;

/// <summary>
/// Counts the session requests whose session's grain lives on another silo than the front that took them: each
/// such request crosses between silos twice. The front marks its silo on the call; the silo holding the session
/// compares, and after such a request moves the session to that silo, so that the next ones stay home. The
/// balancer keeps a session's requests on one silo; the first request, with no session yet, went anywhere.
/// </summary>
internal sealed class Crossings(ServerMeters meters, ILocalSiloDetails silo) : IIncomingGrainCallFilter
{
    public const string FrontKey = "fourhand-front";

    public async Task Invoke(IIncomingGrainCallContext context)
    {
        if (context.Grain is not Grains.SessionGrain session || context.InterfaceMethod.Name != nameof(Grains.ISessionGrain.Action)
            || RequestContext.Get(FrontKey) is not SiloAddress front)
        {
            await context.Invoke().ConfigureAwait(false);
            return;
        }
        var crossed = !front.Equals(silo.SiloAddress);
        meters.SessionRequest(crossed);
        await context.Invoke().ConfigureAwait(false);
        if (!crossed) return;
        RequestContext.Set(IPlacementDirector.PlacementHintKey, front);
        session.MigrateOnIdle();
        RequestContext.Remove(IPlacementDirector.PlacementHintKey);
    }
}

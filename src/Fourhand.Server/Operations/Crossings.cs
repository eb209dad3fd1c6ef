using Orleans.Runtime.Placement;

namespace Fourhand.Server.Operations;

/// <summary>
/// Counts the session requests whose session's grain lives on another silo than the front that took them: each
/// such request crosses between silos twice. A front's calls come from its silo's hosted client, whose identity
/// names that silo; the silo holding the session compares, and after such a request moves the session to the
/// front's silo, so that the next ones stay home. The balancer keeps a session's requests on one silo; the first
/// request, with no session yet, went anywhere.
/// </summary>
internal sealed class Crossings : IIncomingGrainCallFilter
{
    private const string HostedPrefix = "hosted-";

    private readonly ServerMeters _meters;
    // The identity this silo's own front calls with: compared whole, nothing is parsed for a request that stays home.
    private readonly GrainId _home;

    public Crossings(ServerMeters meters, ILocalSiloDetails silo)
    {
        _meters = meters;
        _home = GrainId.Create("sys.client", HostedPrefix + silo.SiloAddress.ToParsableString());
    }

    // Not async: every grain call of the silo passes here, and all but a crossing one are handed straight on.
    public Task Invoke(IIncomingGrainCallContext context)
    {
        if (context.Grain is not Grains.SessionGrain session || context.InterfaceMethod.Name != nameof(Grains.ISessionGrain.Action)
            || context.SourceId is not { } source)
            return context.Invoke();
        if (source == _home)
        {
            _meters.SessionRequest(crossed: false);
            return context.Invoke();
        }
        // Not a front's call as far as can be told: counted neither way.
        if (FrontOf(source) is not { } front) return context.Invoke();
        _meters.SessionRequest(crossed: true);
        return Crossed(context, session, front);
    }

    private static async Task Crossed(IIncomingGrainCallContext context, Grains.SessionGrain session, SiloAddress front)
    {
        await context.Invoke().ConfigureAwait(false);
        RequestContext.Set(IPlacementDirector.PlacementHintKey, front);
        session.MigrateOnIdle();
        RequestContext.Remove(IPlacementDirector.PlacementHintKey);
    }

    /// <summary>The silo of another silo's front that made the call, if it was one.</summary>
    private SiloAddress? FrontOf(GrainId source)
    {
        if (source.Type != _home.Type) return null;
        var key = source.Key.ToString();
        if (!key.StartsWith(HostedPrefix, StringComparison.Ordinal)) return null;
        try
        {
            return SiloAddress.FromParsableString(key[HostedPrefix.Length..]);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}

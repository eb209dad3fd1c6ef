using Microsoft.Extensions.Diagnostics.HealthChecks;
using Orleans.Storage;

namespace Fourhand.Server.Operations;

/// <summary>
/// Whether this silo should be given players: it is an active member of its cluster, its store answers, and it
/// is not draining. A load balancer that asks <c>/health/ready</c> stops sending to it as soon as any fails.
/// </summary>
internal sealed class Readiness(
    IClusterMembershipService membership, ILocalSiloDetails silo, IServiceProvider services, Drain drain, ILogger<Readiness> log)
    : IHealthCheck
{
    // A balancer asks every second or so: the log says when the answer changes, not each time.
    private string? _said = "";

    private static readonly TimeSpan StoreLimit = TimeSpan.FromSeconds(2);
    private static readonly GrainId Probe = GrainId.Create("health", "probe");

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        var result = await Check(cancellationToken).ConfigureAwait(false);
        var why = result.Status == HealthStatus.Healthy ? null : result.Description;
        if (Interlocked.Exchange(ref _said, why) != why)
        {
            if (why is null) log.LogInformation("ready");
            else log.LogWarning("not ready: {Why}", why);
        }
        return result;
    }

    private async Task<HealthCheckResult> Check(CancellationToken cancellationToken)
    {
        if (drain.Draining) return HealthCheckResult.Unhealthy("draining");
        var status = membership.CurrentSnapshot.GetSiloStatus(silo.SiloAddress);
        if (status != SiloStatus.Active) return HealthCheckResult.Unhealthy("the silo is " + status + " in its cluster");
        try
        {
            // A read through the grains' own storage: the path every grain takes to its state.
            var store = services.GetRequiredKeyedService<IGrainStorage>(Grains.GrainStorage.Name);
            await store.ReadStateAsync("health", Probe, new GrainState<ProbeState>()).WaitAsync(StoreLimit, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            return HealthCheckResult.Unhealthy("the store does not answer: " + e.GetType().Name);
        }
        return HealthCheckResult.Healthy();
    }

    /// <summary>Nothing is ever written here; the read only has to come back.</summary>
    internal sealed class ProbeState;
}

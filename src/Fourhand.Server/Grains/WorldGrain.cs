using Fourhand.Server.Game;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Grains;

/// <summary>
/// Holds the world while the silo hosts it: it opens the world from the database on activation, gives it
/// the time through its timer, and closes it on deactivation. Another silo that takes over after this one
/// dies opens the same stored world and goes on from where it stood.
/// </summary>
internal sealed class WorldGrain(WorldHost host, ILogger<WorldGrain> log) : Grain, IWorldGrain
{
    private World _world = null!;

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        _world = host.Open();
        this.RegisterGrainTimer(TickNow, new GrainTimerCreationOptions(host.TickInterval, host.TickInterval) { KeepAlive = true });
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        host.Close(_world);
        return Task.CompletedTask;
    }

    public Task<byte[]> First(string? device, string? profile, string baseUrl, string? address)
    {
        List<WireEvent> events;
        var from = System.Net.IPAddress.TryParse(address, out var ip) ? ip : null;
        lock (_world.Gate) events = _world.First(device, profile, from);
        return Task.FromResult(EventWriter.Write(events, baseUrl));
    }

    public Task<byte[]> Action(Dictionary<string, string> query, string rawQuery, string baseUrl)
    {
        List<WireEvent> events;
        lock (_world.Gate) events = _world.Action(query, rawQuery);
        return Task.FromResult(EventWriter.Write(events, baseUrl));
    }

    public Task<bool> PlayerExists(long id)
    {
        lock (_world.Gate) return Task.FromResult(_world.Store.Exists(id));
    }

    public Task Tick()
    {
        lock (_world.Gate) _world.Tick();
        return Task.CompletedTask;
    }

    private Task TickNow()
    {
        try
        {
            lock (_world.Gate) _world.Tick();
        }
        catch (Exception e)
        {
            log.LogError(e, "tick failed");
        }
        return Task.CompletedTask;
    }
}

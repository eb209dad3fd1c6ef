using Microsoft.AspNetCore.Hosting.Server;

namespace Fourhand.Server.Operations;

/// <summary>
/// A clean stop (SIGTERM, Ctrl+C): the silo says it is not ready at once, goes on serving for
/// <see cref="ServerOptions.DrainDelay"/> so that a balancer that asks its health sends no more, then stops
/// taking requests and finishes those it holds, and sends the lobby the silo's last batch; only then does the
/// silo stop: its grains deactivate (their state is stored with every step) and it leaves the cluster, so that
/// the others place them at once.
/// The wait is real time even where a test steps the game's clock: it is the balancer's time, not the game's.
/// </summary>
internal sealed class Drain(ServerOptions options, IServer server, Grains.LobbyOutbox outbox, ILogger<Drain> log) : IHostedLifecycleService
{
    /// <summary>How long a stop waits for the silo's last batch to reach the lobby.</summary>
    private static readonly TimeSpan DeliveryBound = TimeSpan.FromSeconds(5);

    private int _draining;

    public bool Draining => Volatile.Read(ref _draining) == 1;

    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        // The program stops its host, then disposes it, which asks again: once is the drain.
        if (Interlocked.Exchange(ref _draining, 1) == 1) return;
        log.LogWarning("draining: not ready; taking requests for {Delay} s more", options.DrainDelay.TotalSeconds);
        try
        {
            await Task.Delay(options.DrainDelay, cancellationToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        // The silo stops before the web host would: the front must be closed first, or requests would still
        // arrive for grains that are leaving. Kestrel stops once; the host's own stop later finds it done.
        await server.StopAsync(cancellationToken).ConfigureAwait(false);
        // What its sessions and tables told the lobby a moment ago waits in the silo's batch: sent before the silo
        // goes, or a table made just now would be listed only once it next came up on another silo.
        await Task.WhenAny(outbox.Delivered(), Task.Delay(DeliveryBound, cancellationToken)).ConfigureAwait(false);
        log.LogWarning("draining: requests finished; the silo leaves its cluster");
    }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}

/*
 * Admits new players by address against an hourly limit held in memory; an address that does not
 * parse counts as null.
 */
namespace Fourhand.Server.Grains;

internal sealed class NewPlayersGrain(ServerOptions options) : Grain, INewPlayersGrain
{
    private readonly Game.NewPlayerLimit _limit = new(options.NewPlayersPerHour, TimeSpan.FromHours(1));

    public Task<bool> TryAdmit(string? address) =>
        Task.FromResult(_limit.TryAdmit(System.Net.IPAddress.TryParse(address, out var ip) ? ip : null, options.Time.GetUtcNow()));
}

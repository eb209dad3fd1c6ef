namespace Fourhand.Server.Grains;

/// <summary>Counts new players per address for the whole cluster.</summary>
public interface INewPlayersGrain : IGrainWithIntegerKey
{
    /// <summary>Whether a new player from <paramref name="address"/> may be made now; counts him when so.</summary>
    Task<bool> TryAdmit(string? address);
}

internal sealed class NewPlayersGrain(ServerOptions options) : Grain, INewPlayersGrain
{
    private readonly Game.NewPlayerLimit _limit = new(options.NewPlayersPerHour, TimeSpan.FromHours(1));

    public Task<bool> TryAdmit(string? address) =>
        Task.FromResult(_limit.TryAdmit(System.Net.IPAddress.TryParse(address, out var ip) ? ip : null, options.Time.GetUtcNow()));
}

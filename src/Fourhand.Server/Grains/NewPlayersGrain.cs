namespace Fourhand.Server.Grains;

internal sealed class NewPlayersGrain(ServerOptions options) : Grain, INewPlayersGrain
{
    /// <summary>
    /// The counts are spread over this many grains by address, so that a crowd of new players from many
    /// addresses does not queue on one; each address is counted whole in its own.
    /// </summary>
    public const int Parts = 32;

    /// <summary>The grain that counts this address.</summary>
    public static INewPlayersGrain For(IGrainFactory grains, string? address)
    {
        if (!System.Net.IPAddress.TryParse(address, out var ip)) return grains.GetGrain<INewPlayersGrain>(0);
        // FNV-1a: the same part on every silo, unlike the runtime's string hash.
        var hash = 2166136261u;
        foreach (var c in Game.NewPlayerLimit.Key(ip)) hash = (hash ^ c) * 16777619u;
        return grains.GetGrain<INewPlayersGrain>(hash % Parts);
    }

    private readonly Game.NewPlayerLimit _limit = new(options.NewPlayersPerHour, TimeSpan.FromHours(1));

    public Task<bool> TryAdmit(string? address) =>
        Task.FromResult(_limit.TryAdmit(System.Net.IPAddress.TryParse(address, out var ip) ? ip : null, options.Time.GetUtcNow()));
}

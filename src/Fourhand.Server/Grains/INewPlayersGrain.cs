namespace Fourhand.Server.Grains;

/// <summary>Counts new players per address for the whole cluster.</summary>
public interface INewPlayersGrain : IGrainWithIntegerKey
{
    /// <summary>Whether a new player from <paramref name="address"/> may be made now; counts him when so.</summary>
    Task<bool> TryAdmit(string? address);
}

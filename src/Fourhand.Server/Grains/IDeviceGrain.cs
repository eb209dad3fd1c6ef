namespace Fourhand.Server.Grains;

/// <summary>A device the client names in its first request, and the player it is.</summary>
public interface IDeviceGrain : IGrainWithStringKey
{
    Task<bool> Known();

    /// <summary>The device's player, made now when it has none.</summary>
    Task<long> Player(string firstName, string lastName);
}

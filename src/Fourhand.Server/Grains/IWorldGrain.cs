namespace Fourhand.Server.Grains;

/// <summary>
/// The game world behind the HTTP front. Answers come back as the JSON the client reads, written with the
/// picture address the client used, so that nothing but bytes crosses between silos.
/// </summary>
public interface IWorldGrain : IGrainWithIntegerKey
{
    /// <summary>The first request; <paramref name="address"/> is the client's, as the front saw it.</summary>
    Task<byte[]> First(string? device, string? profile, string baseUrl, string? address);

    Task<byte[]> Action(Dictionary<string, string> query, string rawQuery, string baseUrl);

    Task<bool> PlayerExists(long id);

    /// <summary>Runs the clock-driven work once now; the grain's own timer does so every tick interval.</summary>
    Task Tick();
}

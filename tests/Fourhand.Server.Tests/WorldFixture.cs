using Fourhand.Server.Game;
using Fourhand.Server.Store;
using Microsoft.Extensions.Logging.Abstractions;

namespace Fourhand.Server.Tests;

/// <summary>A world without HTTP on a stepped clock: no delays, fixed seed, database in memory.</summary>
public sealed class WorldFixture : IDisposable
{
    public ManualTime Time { get; } = new();
    public PlayerStore Store { get; } = new(":memory:");
    public World World { get; }

    public WorldFixture(int seed = 7, TableSettings? settings = null)
    {
        World = new World(Store, settings ?? new TableSettings
        {
            BotJoinDelay = TimeSpan.Zero,
            BotMoveDelay = TimeSpan.Zero,
            RoundPause = TimeSpan.Zero,
        }, TimeSpan.FromMinutes(10), Time, new Random(seed), NullLogger.Instance);
    }

    public void Dispose() => Store.Dispose();
}

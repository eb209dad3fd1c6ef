using Fourhand.Server.Game;

namespace Fourhand.Server.Tests;

/// <summary>A server in the test's process on a stepped clock: no delays, fixed seed, state in memory, no timers of its own.</summary>
public sealed class WorldFixture : IDisposable
{
    public ManualTime Time { get; } = new();
    public EmbeddedServer Server { get; }
    public TestWorld World { get; }

    public WorldFixture(int seed = 7, TableSettings? settings = null, int newPlayersPerHour = 0, TimeSpan lobbyLag = default, int botLevel = 1)
    {
        settings ??= new TableSettings { BotJoinDelay = TimeSpan.Zero, BotMoveDelay = TimeSpan.Zero, RoundPause = TimeSpan.Zero };
        Server = EmbeddedServer.StartAsync(new ServerOptions
        {
            DatabasePath = ":memory:",
            Time = Time,
            BotJoinDelay = settings.BotJoinDelay,
            BotMoveDelay = settings.BotMoveDelay,
            // The plain bots answer within the step: most tests count on what they do.
            BotLevel = botLevel,
            MoveTimeLimit = settings.MoveLimit,
            ConfirmTimeLimit = settings.ConfirmLimit,
            ShuffleTimeLimit = settings.ShuffleLimit,
            RoundPause = settings.RoundPause,
            SessionIdleLimit = TimeSpan.FromMinutes(10),
            RandomSeed = seed,
            ConsoleLog = false,
            NewPlayersPerHour = newPlayersPerHour,
            LobbyLag = lobbyLag,
            // The test's ticks are the only ones.
            TickInterval = TimeSpan.FromHours(1),
        }).GetAwaiter().GetResult();
        World = Server.World();
    }

    public void Dispose() => Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
}

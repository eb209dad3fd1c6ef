using Fourhand.Server.Game;
using Fourhand.Server.Store;

namespace Fourhand.Server.Grains;

/// <summary>What a silo needs to open the world when its grain is activated here: options, the database, the log.</summary>
internal sealed class WorldHost(ServerOptions options, ILoggerFactory logs)
{
    private readonly Lock _gate = new();
    private World? _world;

    public TimeSpan TickInterval => options.TickInterval;

    /// <summary>The world while this silo hosts it; tests of the embedded server look into it.</summary>
    public World? Current
    {
        get
        {
            lock (_gate) return _world;
        }
    }

    public World Open()
    {
        var store = new PlayerStore(options.DatabasePath ?? ServerOptions.DefaultDatabasePath());
        var settings = new TableSettings
        {
            BotJoinDelay = options.BotJoinDelay,
            BotMoveDelay = options.BotMoveDelay,
            MoveLimit = options.MoveTimeLimit,
            ConfirmLimit = options.ConfirmTimeLimit,
            ShuffleLimit = options.ShuffleTimeLimit,
            RoundPause = options.RoundPause,
        };
        var random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
        var world = new World(store, settings, options.SessionIdleLimit, options.Time, random, logs.CreateLogger("Fourhand.Server"))
        {
            NewPlayers = new NewPlayerLimit(options.NewPlayersPerHour, TimeSpan.FromHours(1)),
        };
        lock (_gate) _world = world;
        logs.CreateLogger("Fourhand.Server").LogInformation("the world is open on this silo");
        return world;
    }

    public void Close(World world)
    {
        lock (_gate)
        {
            if (_world == world) _world = null;
        }
        lock (world.Gate) world.Store.Dispose();
    }
}

using Fourhand.Server.Game;
using Fourhand.Server.Store;

namespace Fourhand.Server.Grains;

/// <summary>What a silo needs to open the world when its grain is activated here: options, the database, the log.</summary>
internal sealed class WorldHost(ServerOptions options, ILoggerFactory logs)
{
    private readonly Lock _gate = new();
    private World? _world;
    private FileStream? _claim;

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
        var path = options.DatabasePath ?? ServerOptions.DefaultDatabasePath();
        var claim = Claim(path);
        PlayerStore store;
        try
        {
            store = new PlayerStore(path);
        }
        catch
        {
            claim?.Dispose();
            throw;
        }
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
        lock (_gate)
        {
            _world = world;
            _claim = claim;
        }
        logs.CreateLogger("Fourhand.Server").LogInformation("the world is open on this silo");
        return world;
    }

    public void Close(World world)
    {
        FileStream? claim = null;
        lock (_gate)
        {
            if (_world == world)
            {
                _world = null;
                claim = _claim;
                _claim = null;
            }
        }
        lock (world.Gate) world.Store.Dispose();
        claim?.Dispose();
    }

    /// <summary>
    /// One world per database at a time: two would each go on from the same stored tables and overwrite each
    /// other's. The claim is a lock the system lets go of when the process ends, however it ends, so a silo
    /// that takes over from a killed one finds it free.
    /// </summary>
    private static FileStream? Claim(string path)
    {
        if (path == ":memory:") return null;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        try
        {
            return new FileStream(full + ".claim", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new IOException("the database " + full + " is in use by another server", e);
        }
    }
}

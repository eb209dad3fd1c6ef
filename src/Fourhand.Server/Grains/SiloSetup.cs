using System.Net;
using System.Net.Sockets;
using Fourhand.Server.Storage;
using Microsoft.Extensions.Options;
using Orleans.Configuration;
using Orleans.Runtime.Hosting;
using Orleans.Serialization;
using Orleans.Storage;

namespace Fourhand.Server.Grains;

/// <summary>How a server's silo is set up: alone on loopback, or one of a cluster that meets in Redis.</summary>
internal static class SiloSetup
{
    public static void Configure(ISiloBuilder silo, ServerOptions options)
    {
        if (options.Cluster is not { } redis)
        {
            // Free ports, so that servers started side by side (tests, a second desktop program) never collide.
            silo.UseLocalhostClustering(FreePort(), FreePort(), null, "fourhand", "fourhand-" + Guid.NewGuid().ToString("N"));
            silo.Services.AddSingleton(_ => new SqliteGrainStorage(options.DatabasePath ?? ServerOptions.DefaultDatabasePath(), Json));
            silo.Services.AddSingleton(sp => Behind(sp, sp.GetRequiredService<SqliteGrainStorage>(), options));
        }
        else
        {
            silo.Configure<ClusterOptions>(o =>
            {
                o.ClusterId = options.ClusterId;
                o.ServiceId = "fourhand";
            });
            silo.ConfigureEndpoints(options.SiloAddress, options.SiloPort, 0, listenOnAnyHostAddress: false);
            silo.UseRedisClustering(redis);
            silo.Services.AddSingleton(sp => Behind(sp, sp.GetRequiredKeyedService<IGrainStorage>(GrainStorage.Store), options));
            silo.AddRedisGrainStorage(GrainStorage.Store, o =>
            {
                o.ConfigurationOptions = StackExchange.Redis.ConfigurationOptions.Parse(redis);
                o.GrainStorageSerializer = Json;
                o.DeleteStateOnClear = true;
                o.GetStorageKey = (stateName, grain) => RedisKey(options.ClusterId, stateName, grain);
            });
            silo.Configure<ClusterMembershipOptions>(o => Tune(o, options.DeathDetection));
            // A call to a silo that has just died fails after this, and the front answers with a refusal the
            // client retries, instead of holding the request for the default half minute.
            silo.Configure<SiloMessagingOptions>(o => o.ResponseTimeout = Clamp(options.DeathDetection, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(30)));
        }
        silo.Services.AddGrainStorage(GrainStorage.Name, (sp, _) => sp.GetRequiredService<BehindStorage>());
        Operations.Dashboard.AddTo(silo, options);
        silo.Services.AddSingleton<LiveTables>();
        silo.Services.AddSingleton<LobbyMirror>();
        silo.Services.AddSingleton<QuietSessions>();
        silo.Services.AddSingleton<LobbyOutbox>();
        silo.Services.AddSingleton<PlayerIds>();
        silo.Services.AddSingleton<TableIds>();
        // Tables, sessions and the lobby keep themselves alive with their timers; players and devices go sooner.
        silo.Configure<GrainCollectionOptions>(o => o.CollectionAge = TimeSpan.FromHours(2));
        // Where each grain lives is cached per silo for up to a million grains by default, about 300 bytes
        // each, kept after the grain is gone: every session, player and device that ever came would stay in
        // memory until then. A lone silo finds its own grains at once; a cluster keeps its busy ones.
        silo.Configure<GrainDirectoryOptions>(o =>
        {
            if (options.Cluster is null) o.CachingStrategy = GrainDirectoryOptions.CachingStrategyType.None;
            else o.CacheSize = 100_000;
        });
    }

    private static BehindStorage Behind(IServiceProvider sp, IGrainStorage store, ServerOptions options) =>
        new(store, Json, options.Time, sp.GetRequiredService<ILoggerFactory>().CreateLogger("Fourhand.Server.Storage"));

    /// <summary>Grain state is stored as JSON, readable by a person and by checks from outside.</summary>
    public static readonly IGrainStorageSerializer Json =
        new SystemTextJsonGrainStorageSerializer(Options.Create(new SystemTextJsonGrainStorageSerializerOptions()));

    /// <summary>
    /// Where a grain's state lives in the cluster's Redis: the cluster, then the grain (kind/key), then the state's
    /// name when it is not the grain's own (the lobby keeps its tables apart from its counters: under one key,
    /// each write of one would overwrite the other, and counters read back from a list of tables start again).
    /// </summary>
    public static string RedisKey(string clusterId, string stateName, GrainId grain) =>
        grain.Type.ToString() == stateName ? clusterId + "/" + grain : clusterId + "/" + grain + "/" + stateName;

    /// <summary>
    /// Membership that declares a dead silo dead within <paramref name="within"/>: probes fail after a third
    /// of it, and a silo started after others were killed does not wait on them for minutes.
    /// </summary>
    private static void Tune(ClusterMembershipOptions o, TimeSpan within)
    {
        var probe = within / 6;
        o.ProbeTimeout = probe;
        o.NumMissedProbesLimit = 2;
        o.DeathVoteExpirationTimeout = within * 2;
        o.IAmAliveTablePublishTimeout = within / 2;
        o.NumMissedTableIAmAliveLimit = 2;
        o.TableRefreshTimeout = within / 3;
    }

    private static TimeSpan Clamp(TimeSpan t, TimeSpan low, TimeSpan high) => t < low ? low : t > high ? high : t;

    private static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

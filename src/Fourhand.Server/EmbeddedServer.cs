using Fourhand.Server.Game;
using Fourhand.Server.Grains;
using Fourhand.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Fourhand.Server;

/// <summary>
/// A running game server: Kestrel in front of an Orleans silo that hosts the game's grains. <see cref="StartAsync"/>
/// starts one in process on a free loopback port; the stand-alone program uses <see cref="StartListeningAsync"/>.
/// Without a cluster the silo is alone on loopback; with one it joins the others through Redis.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IGrainFactory _grains;
    private readonly FileStream? _claim;

    private EmbeddedServer(WebApplication app, string baseUrl, AnswerHold hold, FileStream? claim)
    {
        Hold = hold;
        _app = app;
        _grains = app.Services.GetRequiredService<IGrainFactory>();
        _claim = claim;
        BaseUrl = baseUrl;
    }

    /// <summary>Scheme, host and port with no trailing slash, e.g. http://127.0.0.1:41234.</summary>
    public string BaseUrl { get; }

    /// <summary>Holds action answers where a test says so.</summary>
    internal AnswerHold Hold { get; }

    internal IGrainFactory GrainFactory => _grains;

    /// <summary>What the endpoints call, for tests that speak to the server without HTTP.</summary>
    internal Front Front { get; private init; } = null!;

    /// <summary>The sessions this silo's front answers itself while they are quiet (for checks).</summary>
    internal QuietSessions Quiet => _app.Services.GetRequiredService<QuietSessions>();

    /// <summary>A table active in this server's silo, as its grain holds it (for checks).</summary>
    internal Game.Table? LiveTable(int id) => _app.Services.GetRequiredService<LiveTables>().Find(id);

    /// <summary>Whether a grain of this silo waits for its state to be stored.</summary>
    internal bool Unsaved => _app.Services.GetRequiredService<LiveTables>().Unsaved || Store.Behind;

    internal Storage.BehindStorage Store => _app.Services.GetRequiredService<Storage.BehindStorage>();

    internal IReadOnlyCollection<Game.Table> ActiveTables => _app.Services.GetRequiredService<LiveTables>().All;

    /// <summary>Starts a server on a free loopback port (whatever <see cref="ServerOptions.Urls"/> says).</summary>
    public static Task<EmbeddedServer> StartAsync(ServerOptions options) => Start(options, "http://127.0.0.1:0");

    /// <summary>Starts a server on <see cref="ServerOptions.Urls"/>.</summary>
    public static Task<EmbeddedServer> StartListeningAsync(ServerOptions options) => Start(options, options.Urls);

    private static async Task<EmbeddedServer> Start(ServerOptions options, string urls)
    {
        if (options.Route is { } route && !SessionIds.IsRoute(route))
            throw new ArgumentException("a route is two lowercase hex digits, not \"" + route + "\"", nameof(options));
        // A lone server's data folder is its own: a second one would play the same stored tables beside it.
        var claim = options.Cluster is null ? Claim(options.DatabasePath ?? ServerOptions.DefaultDatabasePath()) : null;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnce(options, urls, claim).ConfigureAwait(false);
            }
            // A lone silo's ports are picked free just before it binds them; another process may take one
            // in between. New ones are picked on the next attempt.
            catch (Exception e) when (options.Cluster is null && attempt < 3 && PortTaken(e))
            {
            }
            catch
            {
                claim?.Dispose();
                throw;
            }
        }
    }

    private static bool PortTaken(Exception e) =>
        e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
        || (e is AggregateException a && a.InnerExceptions.Any(PortTaken))
        || (e.InnerException is { } inner && PortTaken(inner));

    /// <summary>
    /// One server per data folder at a time. The claim is a lock the system lets go of when the process ends,
    /// however it ends, so a server started after a killed one finds it free.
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

    private static async Task<EmbeddedServer> StartOnce(ServerOptions options, string urls, FileStream? claim)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // The hosting layer would log every query string, session identifiers included.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // Its lines for each request are information; its errors come at start, and the start's own exception tells
        // them too. While it may log anything at all, the host starts an activity and a log scope for every request.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        // It says every failed health answer as an error; the readiness check says once when the answer changes.
        builder.Logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.None);
        builder.WebHost.UseUrls(Operations.Dashboard.Url(options) is { } dashboard ? urls + ";" + dashboard : urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Long enough for a chat text far past anything a client sends, so that an oversized one gets a
            // refusal the client can show rather than an HTTP error it would repeat for ever. Kestrel holds
            // only the bytes that arrive, and the header time-out bounds how long it holds them.
            k.Limits.MaxRequestLineSize = 2 * 1024 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 2 * 1024 * 1024 + 32 * 1024;
            k.Limits.MaxRequestBufferSize = k.Limits.MaxRequestHeadersTotalSize;
        });
        // A balancer opens connections by the thousand when a pause of this process piles its requests up; a
        // connection that finds the accept queue full is dropped, retried by the system a second later, and
        // taken by the balancer for a dead silo meanwhile. The system caps the queue at its somaxconn.
        builder.Services.Configure<Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets.SocketTransportOptions>(o => o.Backlog = 8192);
        builder.Services.AddSingleton(options);
        var hold = new AnswerHold();
        builder.Services.AddSingleton(hold);
        builder.UseOrleans(silo => SiloSetup.Configure(silo, options));
        Operations.OperatorEndpoints.Add(builder, options);
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fourhand.Server");
        var meters = app.Services.GetRequiredService<Operations.ServerMeters>();
        var front = new Front(app.Services.GetRequiredService<IGrainFactory>(), app.Services.GetRequiredService<QuietSessions>(), log, meters, options.Route,
            options.NewPlayersPerHour > 0);
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new Microsoft.AspNetCore.Builder.ForwardedHeadersOptions
            {
                ForwardedHeaders = Microsoft.AspNetCore.HttpOverrides.ForwardedHeaders.XForwardedFor,
            };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(proxy);
            app.UseForwardedHeaders(forwarded);
        }
        Endpoints.Map(app, front, log, hold, meters);
        Operations.OperatorEndpoints.Map(app, options);
        Operations.Dashboard.Map(app, options);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            try
            {
                await app.StopAsync().ConfigureAwait(false);
            }
            catch (Exception stopping)
            {
                log.LogWarning(stopping, "stopping after a failed start failed too");
            }
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses
                          .FirstOrDefault(a => options.DashboardPort is not { } d || !a.EndsWith(":" + d.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal))
                      ?? throw new InvalidOperationException("the server has no address");
        var baseUrl = address.Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal)
                             .Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)
                             .Replace("://localhost", "://127.0.0.1", StringComparison.Ordinal)
                             .TrimEnd('/');
        log.LogInformation("Fourhand server listening on {Url}", baseUrl);
        return new EmbeddedServer(app, baseUrl, hold, claim) { Front = front };
    }

    /// <summary>Opens tables where four bots play by themselves, for load measurements.</summary>
    internal async Task<int[]> StartBotTables(int count, Rules.Variant variant, int stake)
    {
        var ids = new int[count];
        for (var i = 0; i < count; i++)
        {
            ids[i] = await NewTable().ConfigureAwait(false);
            await _grains.GetGrain<ITableGrain>(ids[i]).Create(variant.Number, stake, null, bots: true).ConfigureAwait(false);
        }
        return ids;
    }

    /// <summary>A table number nobody has had.</summary>
    internal Task<int> NewTable() => _app.Services.GetRequiredService<TableIds>().Next();

    /// <summary>Runs every table's and session's clock-driven work once now (tests use it after stepping their clock).</summary>
    public void Tick() => TickAsync().GetAwaiter().GetResult();

    internal async Task TickAsync()
    {
        var lobby = _grains.GetGrain<ILobbyGrain>(0);
        foreach (var id in await lobby.Tables().ConfigureAwait(false)) await _grains.GetGrain<ITableGrain>(id).Tick().ConfigureAwait(false);
        foreach (var id in await lobby.Sessions().ConfigureAwait(false)) await _grains.GetGrain<ISessionGrain>(id).Tick().ConfigureAwait(false);
    }

    internal Task<int[]> Tables() => _grains.GetGrain<ILobbyGrain>(0).Tables();

    /// <summary>The grain storage of a lone server (its SQLite file).</summary>
    internal Storage.SqliteGrainStorage LocalStorage => _app.Services.GetRequiredService<Storage.SqliteGrainStorage>();

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        _claim?.Dispose();
    }
}

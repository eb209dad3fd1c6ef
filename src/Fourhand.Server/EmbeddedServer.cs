using Fourhand.Server.Game;
using Fourhand.Server.Hosting;
using Fourhand.Server.Store;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Fourhand.Server;

/// <summary>
/// A running game server: Kestrel, the world and its ticker. <see cref="StartAsync"/> starts one in process
/// on a free loopback port; the stand-alone program uses <see cref="StartListeningAsync"/>.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly PlayerStore _store;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _ticker;

    private EmbeddedServer(WebApplication app, World world, PlayerStore store, string baseUrl, TimeSpan tick, ILogger log, AnswerHold hold)
    {
        Hold = hold;
        _app = app;
        World = world;
        _store = store;
        BaseUrl = baseUrl;
        _ticker = Task.Run(() => TickLoop(tick, log));
    }

    /// <summary>Scheme, host and port with no trailing slash, e.g. http://127.0.0.1:41234.</summary>
    public string BaseUrl { get; }

    internal World World { get; }

    /// <summary>Holds action answers where a test says so.</summary>
    internal AnswerHold Hold { get; }

    /// <summary>Starts a server on a free loopback port (whatever <see cref="ServerOptions.Urls"/> says).</summary>
    public static Task<EmbeddedServer> StartAsync(ServerOptions options) => Start(options, "http://127.0.0.1:0");

    /// <summary>Starts a server on <see cref="ServerOptions.Urls"/>.</summary>
    public static Task<EmbeddedServer> StartListeningAsync(ServerOptions options) => Start(options, options.Urls);

    private static async Task<EmbeddedServer> Start(ServerOptions options, string urls)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // The hosting layer would log every query string, session identifiers included.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Long enough for any chat text, so that an oversized one gets a refusal the client can show
            // rather than an HTTP error it would repeat for ever.
            k.Limits.MaxRequestLineSize = 64 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 96 * 1024;
        });
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fourhand.Server");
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
        var world = new World(store, settings, options.SessionIdleLimit, options.Time, random, log);
        var hold = new AnswerHold();
        Endpoints.Map(app, world, log, hold);
        await app.StartAsync().ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                      ?? throw new InvalidOperationException("the server has no address");
        var baseUrl = address.Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal)
                             .Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)
                             .Replace("://localhost", "://127.0.0.1", StringComparison.Ordinal)
                             .TrimEnd('/');
        log.LogInformation("Fourhand server listening on {Url}", baseUrl);
        return new EmbeddedServer(app, world, store, baseUrl, options.TickInterval, log, hold);
    }

    /// <summary>Opens tables where four bots play by themselves, for load measurements.</summary>
    internal void StartBotTables(int count, Rules.Variant variant, int stake)
    {
        lock (World.Gate)
        {
            var now = DateTimeOffset.UtcNow;
            for (var i = 0; i < count; i++) World.BotTable(variant, stake).SeatBots(now);
        }
    }

    /// <summary>Runs the world's clock-driven work once now (tests use it after stepping their clock).</summary>
    public void Tick()
    {
        lock (World.Gate) World.Tick();
    }

    private async Task TickLoop(TimeSpan interval, ILogger log)
    {
        using var timer = new PeriodicTimer(interval);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                try
                {
                    Tick();
                }
                catch (Exception e)
                {
                    log.LogError(e, "tick failed");
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        await _ticker.ConfigureAwait(false);
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        lock (World.Gate) _store.Dispose();
        _stop.Dispose();
    }
}

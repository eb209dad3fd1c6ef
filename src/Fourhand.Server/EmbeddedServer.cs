using Fourhand.Server.Game;
using Fourhand.Server.Grains;
using Fourhand.Server.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Fourhand.Server;

/// <summary>
/// A running game server: Kestrel in front of an Orleans silo that hosts the world. <see cref="StartAsync"/>
/// starts one in process on a free loopback port; the stand-alone program uses <see cref="StartListeningAsync"/>.
/// Without a cluster the silo is alone on loopback; with one it joins the others through Redis.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly WorldHost _host;
    private readonly IWorldGrain _grain;

    private EmbeddedServer(WebApplication app, WorldHost host, IWorldGrain grain, string baseUrl, AnswerHold hold)
    {
        Hold = hold;
        _app = app;
        _host = host;
        _grain = grain;
        BaseUrl = baseUrl;
    }

    /// <summary>Scheme, host and port with no trailing slash, e.g. http://127.0.0.1:41234.</summary>
    public string BaseUrl { get; }

    /// <summary>The world, when this silo hosts it (always so without a cluster).</summary>
    internal World World => _host.Current ?? throw new InvalidOperationException("the world is hosted by another silo");

    /// <summary>Holds action answers where a test says so.</summary>
    internal AnswerHold Hold { get; }

    /// <summary>Starts a server on a free loopback port (whatever <see cref="ServerOptions.Urls"/> says).</summary>
    public static Task<EmbeddedServer> StartAsync(ServerOptions options) => Start(options, "http://127.0.0.1:0");

    /// <summary>Starts a server on <see cref="ServerOptions.Urls"/>.</summary>
    public static Task<EmbeddedServer> StartListeningAsync(ServerOptions options) => Start(options, options.Urls);

    private static async Task<EmbeddedServer> Start(ServerOptions options, string urls)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnce(options, urls).ConfigureAwait(false);
            }
            // A lone silo's ports are picked free just before it binds them; another process may take one
            // in between. New ones are picked on the next attempt.
            catch (Exception e) when (options.Cluster is null && attempt < 3 && PortTaken(e))
            {
            }
        }
    }

    private static bool PortTaken(Exception e) =>
        e is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.AddressAlreadyInUse }
        || (e is AggregateException a && a.InnerExceptions.Any(PortTaken))
        || (e.InnerException is { } inner && PortTaken(inner));

    private static async Task<EmbeddedServer> StartOnce(ServerOptions options, string urls)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.ConsoleLog) builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // The hosting layer would log every query string, session identifiers included.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Orleans", LogLevel.Warning);
        builder.Logging.AddFilter("Polly", LogLevel.Warning);
        builder.WebHost.UseUrls(urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Long enough for a chat text far past anything a client sends, so that an oversized one gets a
            // refusal the client can show rather than an HTTP error it would repeat for ever. Kestrel holds
            // only the bytes that arrive, and the header time-out bounds how long it holds them.
            k.Limits.MaxRequestLineSize = 2 * 1024 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 2 * 1024 * 1024 + 32 * 1024;
            k.Limits.MaxRequestBufferSize = k.Limits.MaxRequestHeadersTotalSize;
        });
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<WorldHost>();
        builder.UseOrleans(silo => SiloSetup.Configure(silo, options));
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Fourhand.Server");
        var hold = new AnswerHold();
        var grain = app.Services.GetRequiredService<IGrainFactory>().GetGrain<IWorldGrain>(0);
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
        Endpoints.Map(app, grain, log, hold);
        try
        {
            await app.StartAsync().ConfigureAwait(false);
            // The world opens now, so that a database that cannot be opened stops the start.
            await OpenWorld(grain, options).ConfigureAwait(false);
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
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                      ?? throw new InvalidOperationException("the server has no address");
        var baseUrl = address.Replace("://[::]", "://127.0.0.1", StringComparison.Ordinal)
                             .Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)
                             .Replace("://localhost", "://127.0.0.1", StringComparison.Ordinal)
                             .TrimEnd('/');
        log.LogInformation("Fourhand server listening on {Url}", baseUrl);
        return new EmbeddedServer(app, app.Services.GetRequiredService<WorldHost>(), grain, baseUrl, hold);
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
    /// <summary>
    /// Silos of a cluster started together can each place the world before they agree where it lives;
    /// the activation that loses the database's lock fails, and a moment later the call reaches the one
    /// that won. A lone server keeps failing at once: another server holds its database.
    /// </summary>
    private static async Task OpenWorld(IWorldGrain grain, ServerOptions options)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await grain.Tick().ConfigureAwait(false);
                return;
            }
            catch (Exception e) when (options.Cluster is not null && attempt < 20 &&
                                        e.ToString().Contains("is in use by another server", StringComparison.Ordinal))
            {
                await Task.Delay(TimeSpan.FromMilliseconds(500)).ConfigureAwait(false);
            }
        }
    }

    public void Tick() => _grain.Tick().GetAwaiter().GetResult();

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }
}

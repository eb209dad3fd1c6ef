namespace Fourhand.Server.Tests;

/// <summary>A real server on a loopback port, with a stepped clock and no delays.</summary>
public sealed class ServerFixture(Action<ServerOptions>? tweak = null) : IAsyncLifetime
{
    public ManualTime Time { get; } = new();
    public EmbeddedServer Server { get; private set; } = null!;
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(10) };

    public async Task InitializeAsync()
    {
        var options = new ServerOptions
        {
            DatabasePath = ":memory:",
            Time = Time,
            BotJoinDelay = TimeSpan.FromSeconds(3),
            BotMoveDelay = TimeSpan.Zero,
            BotLevel = 1,
            RoundPause = TimeSpan.Zero,
            RandomSeed = 11,
            ConsoleLog = false,
            TickInterval = TimeSpan.FromMilliseconds(20),
        };
        tweak?.Invoke(options);
        Server = await EmbeddedServer.StartAsync(options);
    }

    public WireClient Client() => new(Http, Server.BaseUrl);

    /// <summary>Steps the clock and runs the server's timed work at once.</summary>
    public void Advance(TimeSpan t)
    {
        Time.Advance(t);
        Server.Tick();
    }

    public async Task DisposeAsync()
    {
        await Server.DisposeAsync();
        Http.Dispose();
    }
}

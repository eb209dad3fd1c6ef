using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Fourhand.Server;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// The game server the program starts inside itself when none is set. Its start costs more than the
/// window's, so it is kept off the way to the first frame: the address is chosen at once and the scene is
/// built on it, and the server starts when the session first asks for it (requests wait for <see cref="Ready"/>).
/// Started beside the window instead, its start takes the processor from the window's first frame.
/// </summary>
internal sealed class OfflineServer : IAsyncDisposable
{
    private readonly Lazy<Task<EmbeddedServer>> start;
    private readonly Lazy<Task> ready;

    private OfflineServer(string baseUrl, string databasePath, int botLevel, TimeSpan botMove, Action<string> log, Action<string> say)
    {
        BaseUrl = baseUrl;
        start = new(() => Task.Run(() => EmbeddedServer.StartListeningAsync(new ServerOptions
        {
            DatabasePath = databasePath,
            ConsoleLog = false,
            Urls = baseUrl,
            // Only this machine reaches it, and its chips are its user's own.
            NewPlayersPerHour = 0,
            BotLevel = botLevel,
            BotMoveDelay = botMove,
        })));
        ready = new(() => Started(start.Value, baseUrl, log, say));
    }

    public string BaseUrl { get; }

    /// <summary>Starts the server the first time it is asked; done once it answers, faulted with the reason when it could not start.</summary>
    public Task Ready() => ready.Value;

    public static OfflineServer Create(string databasePath, int botLevel, TimeSpan botMove, Action<string> log, Action<string> say) =>
        new("http://127.0.0.1:" + FreeLoopbackPort().ToString(CultureInfo.InvariantCulture), databasePath, botLevel, botMove, log, say);

    private static async Task Started(Task<EmbeddedServer> start, string baseUrl, Action<string> log, Action<string> say)
    {
        try
        {
            await start.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            var problem = "the offline game server did not start: " + e.GetBaseException().Message;
            log(problem);
            say("fourhand: " + problem);
            throw new InvalidOperationException(problem, e);
        }
        log("offline game server at " + baseUrl);
    }

    /// <summary>
    /// A port the system has just handed out and taken back: the server binds it a moment later. Another
    /// program taking it in between fails the start, which the requests then report.
    /// </summary>
    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try
        {
            return ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        finally
        {
            probe.Stop();
        }
    }

    public async ValueTask DisposeAsync()
    {
        // A quit before the server is up does not wait for it: nothing has been played on it, its
        // database is only being opened, and the end of the process takes it along.
        if (!start.IsValueCreated || !start.Value.IsCompletedSuccessfully) return;
        await start.Value.Result.DisposeAsync().ConfigureAwait(false);
    }
}

using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Fourhand.Server;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// The game server the program starts inside itself when none is set. Its start takes longer than the
/// window's, so it runs beside the window: the address is chosen first, the scene is built on it at once,
/// and requests wait for <see cref="Ready"/>.
/// </summary>
internal sealed class OfflineServer : IAsyncDisposable
{
    private readonly Task<EmbeddedServer> start;

    private OfflineServer(string baseUrl, Task<EmbeddedServer> start, Action<string> log, Action<string> say)
    {
        BaseUrl = baseUrl;
        this.start = start;
        Ready = Started(start, baseUrl, log, say);
    }

    public string BaseUrl { get; }

    /// <summary>Done once the server answers; faulted with the reason when it could not start.</summary>
    public Task Ready { get; }

    public static OfflineServer Start(string databasePath, Action<string> log, Action<string> say)
    {
        var baseUrl = "http://127.0.0.1:" + FreeLoopbackPort().ToString(CultureInfo.InvariantCulture);
        var start = Task.Run(() => EmbeddedServer.StartListeningAsync(new ServerOptions
        {
            DatabasePath = databasePath,
            ConsoleLog = false,
            Urls = baseUrl,
            // Only this machine reaches it, and its chips are its user's own.
            NewPlayersPerHour = 0,
        }));
        return new OfflineServer(baseUrl, start, log, say);
    }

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
        if (!start.IsCompletedSuccessfully) return;
        await start.Result.DisposeAsync().ConfigureAwait(false);
    }
}

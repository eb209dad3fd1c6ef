/*
 * Runs the built program as a separate process and watches it from outside, through its HTTP
 * requests, its standard output and the files in its config folder. One test plays the server
 * itself with an HttpListener, taking requests with Next and replying with Answer; the other gives
 * no server and waits for the offline one to let the player in. The program does not end by itself
 * here, so both tests kill it in a finally block before they judge what it left behind.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fourhand.Desktop.Tests;

/// <summary>The headless program against a plain HTTP server on loopback, as a tool would start it.</summary>
public sealed class HeadlessTests
{
    /// <summary>
    /// The limit for each single request in the first test, and for the whole wait in the second.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task It_sends_the_first_request_then_polls_with_the_session_it_was_given()
    {
        using var dir = new TempDir();
        // HttpListener needs a fixed port in its prefix, and the program needs the same one on its
        // command line, so the port is chosen before either starts.
        var port = FreePort();
        using var http = new HttpListener();
        http.Prefixes.Add($"http://127.0.0.1:{port}/");
        http.Start();

        using var program = ProgramRun.Start(
            ["dotnet", ProgramRun.ProgramDll(), "--headless", "--server", $"http://127.0.0.1:{port}",
             "--name", "Оля\u0007 \"Ш\"", "--config-dir", dir.Path]);
        try
        {
            var first = await Next(http);
            Assert.Equal("/index.mobile.php", first.Request.Url!.AbsolutePath);
            var profile = first.Request.QueryString["api_result"] ?? "";
            // The name arrives as the dialog would have stored it: the bell is gone, the quotes escaped.
            Assert.Contains("\"first_name\":\"Оля \\\"Ш\\\"\"", profile, StringComparison.Ordinal);
            // This answer hands out the identifiers; the poll that follows must carry s1 and p1
            // back.
            await Answer(first, """[{"event1":"selectorEnteredP","data":{"sessionId":"s1","playerId":"p1","gameId":""}}]""");

            var poll = await Next(http);
            Assert.Equal("/action.php", poll.Request.Url!.AbsolutePath);
            Assert.Equal("updateStatus", poll.Request.QueryString["action"]);
            Assert.Equal("s1", poll.Request.QueryString["session"]);
            Assert.Equal("p1", poll.Request.QueryString["player"]);
            await Answer(poll, "[]");

            // A second poll after an empty answer shows that the cycle goes on and did not stop
            // after one round.
            var again = await Next(http);
            Assert.Equal("updateStatus", again.Request.QueryString["action"]);
            await Answer(again, "[]");
        }
        finally
        {
            // Killing comes first: reading the output to its end, below, finishes only when the
            // process has closed it.
            program.Kill(entireProcessTree: true);
            await program.WaitForExitAsync();
        }

        // Its diagnostic log went to standard output, the session identifier masked.
        var output = await program.StandardOutput.ReadToEndAsync();
        Assert.Contains("/index.mobile.php?p=", output, StringComparison.Ordinal);
        Assert.Contains("action=updateStatus", output, StringComparison.Ordinal);
        Assert.DoesNotContain("session=s1", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task With_no_server_it_plays_on_the_offline_one_and_never_stores_its_address()
    {
        using var dir = new TempDir();
        using var program = ProgramRun.Start(
            ["dotnet", ProgramRun.ProgramDll(), "--headless", "--name", "Оля", "--config-dir", dir.Path]);
        var seen = new StringBuilder();
        try
        {
            using var bound = new CancellationTokenSource(Bound);
            // Reads the log line by line until the event that lets the player in appears. A null
            // line means the program ended early, and the exception then shows all it had written.
            while (!seen.ToString().Contains("\"selectorEnteredP\"", StringComparison.Ordinal))
            {
                var line = await program.StandardOutput.ReadLineAsync(bound.Token)
                           ?? throw new InvalidOperationException("the program ended: " + seen);
                seen.AppendLine(line);
            }
        }
        finally
        {
            program.Kill(entireProcessTree: true);
            await program.WaitForExitAsync();
        }
        Assert.Contains("offline game server at http://127.0.0.1:", seen.ToString(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dir.Path, "server.db")));
        var settings = File.ReadAllText(Path.Combine(dir.Path, Client.Adapters.FileSettings.FileName));
        Assert.Contains("Оля", settings, StringComparison.Ordinal);
        // The name is stored but no server address is, so a later start without --server is not
        // tied to this run's local address.
        Assert.DoesNotContain("baseURL", settings, StringComparison.Ordinal);
    }

    private static async Task<HttpListenerContext> Next(HttpListener http)
    {
        // The listener's wait takes no time limit, so it races a delay. If the delay wins, the
        // assertion fails with a clear message; otherwise awaiting the task again returns the
        // request or throws its error.
        var next = http.GetContextAsync();
        var done = await Task.WhenAny(next, Task.Delay(Bound));
        Assert.True(done == next, "no request within " + Bound);
        return await next;
    }

    private static async Task Answer(HttpListenerContext c, string body)
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        c.Response.ContentType = "application/json; charset=utf-8";
        // The length is counted in bytes of UTF-8, not in characters, and has to be set before the
        // body is written.
        c.Response.ContentLength64 = bytes.Length;
        await c.Response.OutputStream.WriteAsync(bytes);
        c.Response.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is disposed on return, which
        // frees the number for the HttpListener.
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}

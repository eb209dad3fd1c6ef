using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Fourhand.Client.Tests.Harness;

/// <summary>
/// A loopback socket that speaks just enough HTTP/1.1 to record each request line exactly as it
/// arrived, and answers with whatever the test's function returns (a whole raw answer).
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, IEnumerable<byte[]>> answer;
    private readonly List<string> lines = [];
    private readonly CancellationTokenSource stop = new();
    private readonly bool keepAlive;
    private readonly List<TcpClient> open = [];
    private int connections;

    /// <summary>With keepAlive, a connection serves request after request until the client closes it or an answer is empty.</summary>
    public RawHttpServer(Func<string, byte[]>? answer = null, bool keepAlive = false)
        : this(keepAlive, answer == null ? _ => [Answer(200, "[]", close: !keepAlive)] : line => [answer(line)])
    {
    }

    private RawHttpServer(bool keepAlive, Func<string, IEnumerable<byte[]>> answer)
    {
        this.keepAlive = keepAlive;
        this.answer = answer;
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Answers with the pieces the function yields, each written on its own as soon as it is made (so
    /// that they tend to arrive in reads of their own); the connection closes after the last.
    /// </summary>
    public static RawHttpServer InPieces(Func<string, IEnumerable<byte[]>> pieces) => new(false, pieces);

    public string Base => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The request lines seen so far, such as "GET /a?b HTTP/1.1".</summary>
    public IReadOnlyList<string> RequestLines
    {
        get { lock (lines) return [.. lines]; }
    }

    /// <summary>How many connections the clients opened.</summary>
    public int Connections => Volatile.Read(ref connections);

    /// <summary>Closes every open connection, as a server does with idle ones.</summary>
    public void CloseConnections()
    {
        lock (open)
        {
            foreach (var c in open) c.Dispose();
            open.Clear();
        }
    }

    public static byte[] Answer(int status, string body, string headers = "", bool close = true) => Answer(status, Encoding.UTF8.GetBytes(body), headers, close);

    public static byte[] Answer(int status, byte[] body, string headers = "", bool close = true)
    {
        var head = Encoding.ASCII.GetBytes("HTTP/1.1 " + status.ToString(System.Globalization.CultureInfo.InvariantCulture) + " X\r\n" + headers +
                                           "Content-Length: " + body.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) +
                                           (close ? "\r\nConnection: close\r\n\r\n" : "\r\n\r\n"));
        return [.. head, .. body];
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false); }
            catch (Exception) { return; }
            Interlocked.Increment(ref connections);
            lock (open) open.Add(client);
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.NoDelay = true;
                var stream = client.GetStream();
                do
                {
                    var head = new List<byte>();
                    var one = new byte[1];
                    while (!EndsWithBlankLine(head) && await stream.ReadAsync(one, stop.Token).ConfigureAwait(false) == 1) head.Add(one[0]);
                    if (!EndsWithBlankLine(head)) return;
                    var text = Encoding.Latin1.GetString([.. head]);
                    var line = text.Split("\r\n")[0];
                    lock (lines) lines.Add(line);
                    var any = false;
                    foreach (var piece in answer(line))
                    {
                        if (piece.Length == 0) continue;
                        any = true;
                        await stream.WriteAsync(piece, stop.Token).ConfigureAwait(false);
                    }
                    // A kept connection closed with no answer, as a server lets an idle one go.
                    if (keepAlive && !any) return;
                }
                while (keepAlive);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        CloseConnections();
        stop.Dispose();
    }
}

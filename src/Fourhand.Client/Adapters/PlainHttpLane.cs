using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// One connection and the thread that speaks on it, one request at a time. The time-out covers the
/// whole request, from the connection to the last byte of the body: when it passes, the socket is
/// closed under the reading thread, which then gives up.
/// </summary>
internal sealed class PlainHttpLane : IDisposable
{
    private const int MaxLineBytes = 4096;

    /// <summary>A GET is never asked to continue: a few interim answers are tolerated, no stream of them.</summary>
    private const int MaxInterimHeads = 8;

    private readonly PlainHttp owner;
    private readonly object gate = new();
    private readonly Timer deadline;
    private byte[] buffer = new byte[8192];
    private byte[] request = new byte[512];
    private int start;
    private int end;
    private Socket? socket;
    private string? connectedTo;
    private HttpRequest? job;
    private Uri? jobUri;
    private PlainTarget jobTarget;
    private Func<Task>? jobReady;
    private bool timedOut;
    private long dueAt = long.MaxValue;
    private bool closed;

    public PlainHttpLane(PlainHttp owner)
    {
        this.owner = owner;
        deadline = new Timer(static lane => ((PlainHttpLane)lane!).TimeOut(), this, System.Threading.Timeout.Infinite, System.Threading.Timeout.Infinite);
        // Its calls go no deeper than the socket's: a small stack is plenty.
        new Thread(Run, 256 * 1024) { IsBackground = true, Name = "fourhand game requests" }.Start();
    }

    /// <summary>Whether the kept connection goes to this authority (read while the lane is idle).</summary>
    public bool ConnectedTo(ReadOnlySpan<char> authority) =>
        connectedTo != null && authority.Equals(connectedTo, StringComparison.OrdinalIgnoreCase);

    public void Start(Uri uri, PlainTarget target, HttpRequest request, Func<Task>? ready)
    {
        lock (gate)
        {
            jobUri = uri;
            jobTarget = target;
            jobReady = ready;
            job = request;
            Monitor.Pulse(gate);
        }
    }

    private void Run()
    {
        while (true)
        {
            HttpRequest request;
            lock (gate)
            {
                while (job == null && !closed) Monitor.Wait(gate);
                if (closed) return;
                request = job!;
            }
            var outcome = Exchange(jobUri!, jobTarget, jobReady);
            lock (gate)
            {
                job = null;
                jobUri = null;
                jobReady = null;
            }
            // Free before the answer is handed over: the next request, sent as soon as this one is
            // seen, finds the connection idle.
            var kept = owner.Release(this);
            outcome.Complete(request);
            owner.Done();
            if (kept) continue;
            Dispose();
            return;
        }
    }

    private Outcome Exchange(Uri uri, PlainTarget target, Func<Task>? ready)
    {
        if (ready?.Invoke() is { IsCompletedSuccessfully: false } waiting)
        {
            try
            {
                waiting.GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                return Outcome.Network(HttpAddress.Describe(e));
            }
        }
        var url = uri.OriginalString;
        Arm(owner.Timeout);
        try
        {
            for (var attempt = 0; ; attempt++)
            {
                var reused = Connect(uri, target.Authority(url));
                try
                {
                    Send(url, target);
                    return ReadAnswer();
                }
                catch (Exception e) when (reused && attempt == 0 && end == 0 && !Volatile.Read(ref timedOut) && e is StaleConnection or SocketException or IOException)
                {
                    // The server let the kept connection go while it was idle, and not one byte of an
                    // answer came: the same request goes once more on a new connection, as the
                    // platform's client does. Sending it twice is safe: the server may have read the
                    // first, but it answers a repeated query (the same random number) with its first
                    // answer and acts on it once.
                    Close();
                }
            }
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException or StaleConnection or BadAnswer)
        {
            Close();
            // A socket closed under a read may read as an end or as an error; either way it was the time.
            if (Volatile.Read(ref timedOut))
                return Outcome.Network("no answer within " + owner.Timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
            if (e is BadAnswer bad) return bad.Outcome;
            // The socket's own text may name the address already; it is said once, after the cause.
            var cause = e switch
            {
                StaleConnection => "the server closed the connection before it answered",
                SocketException s => new SocketException((int)s.SocketErrorCode).Message,
                _ => e.Message,
            };
            return Outcome.Network(cause + " (" + target.Authority(url).ToString() + ")");
        }
        finally
        {
            Arm(System.Threading.Timeout.InfiniteTimeSpan);
        }
    }

    private void Arm(TimeSpan after)
    {
        lock (gate)
        {
            if (closed) return;
            timedOut = false;
            dueAt = after == System.Threading.Timeout.InfiniteTimeSpan ? long.MaxValue : Environment.TickCount64 + (long)after.TotalMilliseconds;
            deadline.Change(after, System.Threading.Timeout.InfiniteTimeSpan);
        }
    }

    private void TimeOut()
    {
        lock (gate)
        {
            // A late call from the time-out of a request before is no call for this one.
            if (job == null || Environment.TickCount64 < dueAt) return;
            Volatile.Write(ref timedOut, true);
            socket?.Dispose();
        }
    }

    /// <summary>Connects unless the kept connection goes to the same place and is still open; true when it is kept.</summary>
    private bool Connect(Uri uri, ReadOnlySpan<char> authority)
    {
        if (socket != null && ConnectedTo(authority) && StillOpen(socket)) return true;
        Close();
        var host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host.Trim('[', ']') : uri.IdnHost;
        var addresses = IPAddress.TryParse(host, out var literal) ? [literal] : LookUp(host);
        if (addresses.Length == 0) throw new SocketException((int)SocketError.HostNotFound);
        SocketException? last = null;
        foreach (var address in addresses)
        {
            var s = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            lock (gate)
            {
                if (timedOut) s.Dispose();
                socket = s;
            }
            try
            {
                s.Connect(address, uri.Port);
                connectedTo = authority.ToString();
                return false;
            }
            catch (SocketException e) when (!Volatile.Read(ref timedOut))
            {
                last = e;
                Close();
            }
        }
        throw last!;
    }

    /// <summary>
    /// The system's resolver takes as long as it takes (tens of seconds for one that does not answer)
    /// and closing the socket does not stop it: it is waited for only while the request has time left.
    /// </summary>
    private IPAddress[] LookUp(string host)
    {
        var lookUp = owner.LookUp(host);
        bool done;
        try
        {
            done = lookUp.Wait(TimeSpan.FromMilliseconds(Math.Max(0, dueAt - Environment.TickCount64)));
        }
        catch (AggregateException)
        {
            done = true;
        }
        if (!done)
        {
            // Its late end, an answer or a failure, is nobody's now.
            _ = lookUp.ContinueWith(static t => t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            Volatile.Write(ref timedOut, true);
            throw new SocketException((int)SocketError.TimedOut);
        }
        return lookUp.GetAwaiter().GetResult();
    }

    /// <summary>
    /// An idle connection has nothing to read: one that has is closed by the server, or holds bytes
    /// nobody asked for, and is not used again either way.
    /// </summary>
    private static bool StillOpen(Socket s)
    {
        try
        {
            return !s.Poll(0, SelectMode.SelectRead);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    private void Send(string url, PlainTarget target)
    {
        var path = target.PathAndQuery(url);
        var host = target.Authority(url);
        var size = 4 + 1 + path.Length + " HTTP/1.1\r\nHost: ".Length + host.Length + 4;
        if (request.Length < size) request = new byte[size];
        var n = Ascii("GET ", 0);
        if (path.IsEmpty || path[0] != '/') request[n++] = (byte)'/';
        n = Ascii(path, n);
        n = Ascii(" HTTP/1.1\r\nHost: ", n);
        n = Ascii(host, n);
        n = Ascii("\r\n\r\n", n);
        for (var sent = 0; sent < n;) sent += socket!.Send(request.AsSpan(sent, n - sent));
        start = end = 0;
    }

    // The address was escaped to printable ASCII before it came here.
    private int Ascii(ReadOnlySpan<char> text, int at) => at + Encoding.ASCII.GetBytes(text, request.AsSpan(at));

    private Outcome ReadAnswer()
    {
        AnswerHead head;
        int headLength;
        // The interim heads and the final one share the one bound: a server that only ever sends
        // interim answers is cut off at it, as at any other overlong head.
        var headRoom = AnswerHead.MaxBytes;
        for (var interim = 0; ; interim++)
        {
            int headEnd;
            while ((headEnd = AnswerHead.End(buffer.AsSpan(start, Math.Min(end - start, headRoom)))) < 0 && end - start < headRoom)
            {
                if (Fill() == 0) throw end == 0 ? (Exception)new StaleConnection() : Closed();
            }
            if (headEnd < 0) throw Bad("the server's answer has a head longer than 64 KiB");
            headLength = headEnd;
            if (!AnswerHead.TryParse(buffer.AsSpan(start, headEnd), out head, out var error)) throw Bad(error);
            if (head.Status == 101) throw Bad("the server's answer switches to another protocol");
            if (head.Status >= 200) break;
            if (interim == MaxInterimHeads) throw Bad("the server sent more than " + MaxInterimHeads.ToString(CultureInfo.InvariantCulture) + " interim answers");
            // An interim answer says nothing the client asked about: the real one follows.
            start += headEnd;
            headRoom -= headEnd;
        }
        if (head.Status is < 200 or >= 300)
        {
            var description = "HTTP " + head.Status.ToString(CultureInfo.InvariantCulture);
            var reason = head.ReasonText(buffer.AsSpan(start, headLength));
            var location = Encoding.Latin1.GetString(buffer.AsSpan(start, headLength)[head.Location]);
            Close();
            return Outcome.Http(head.Status, reason.Length == 0 ? description : description + " " + reason, location);
        }
        start += headLength;
        var body = head.Framing switch
        {
            BodyFraming.None => [],
            BodyFraming.Length => ReadLength(head),
            BodyFraming.Chunked => ReadChunks(head.Status),
            _ => ReadToClose(head.Status),
        };
        // Bytes past the answer were never asked for: the connection is not trusted with another.
        if (!head.KeepAlive || start != end) Close();
        return Outcome.Ok(head.Status, body);
    }

    private byte[] ReadLength(AnswerHead head)
    {
        if (head.Length > owner.Limit) throw TooLarge(head.Status);
        var body = head.Length == 0 ? [] : new byte[head.Length];
        var got = Math.Min(body.Length, end - start);
        buffer.AsSpan(start, got).CopyTo(body);
        start += got;
        while (got < body.Length)
        {
            var n = socket!.Receive(body.AsSpan(got));
            if (n == 0) throw Closed();
            got += n;
        }
        return body;
    }

    private byte[] ReadChunks(int status)
    {
        var body = new PieceBuffer();
        while (true)
        {
            if (!AnswerHead.TryChunkSize(ReadLine(), out var size)) throw Bad("the server's answer has a chunk size that is not a number");
            if (size == 0) break;
            if (body.Length + size > owner.Limit) throw TooLarge(status);
            for (var left = (int)size; left > 0;)
            {
                if (start == end && Fill() == 0) throw Closed();
                var n = Math.Min(left, end - start);
                body.Append(buffer.AsSpan(start, n));
                (start, left) = (start + n, left - n);
            }
            if (!AnswerHead.TrimCr(ReadLine()).IsEmpty) throw Bad("the server's answer has a chunk longer than its size");
        }
        // The trailer lines after the last chunk, up to the blank line, say nothing the client reads.
        for (var trailer = 0; !AnswerHead.TrimCr(ReadLine(out var read)).IsEmpty;)
            if ((trailer += read) > AnswerHead.MaxBytes) throw Bad("the server's answer has trailers longer than 64 KiB");
        return body.ToArray();
    }

    private byte[] ReadToClose(int status)
    {
        var body = new PieceBuffer();
        body.Append(buffer.AsSpan(start, end - start));
        start = end;
        while (body.Length <= owner.Limit)
        {
            var n = socket!.Receive(body.Room());
            if (n == 0) return body.ToArray();
            body.Took(n);
        }
        throw TooLarge(status);
    }

    private ReadOnlySpan<byte> ReadLine() => ReadLine(out _);

    /// <summary>
    /// The next line through its line feed, which stays in the buffer until the next read. The bound
    /// is on what the line holds before its CR LF, however its bytes arrived: the line feed is looked
    /// for only as far as the bound lets it lie.
    /// </summary>
    private ReadOnlySpan<byte> ReadLine(out int length)
    {
        const int window = MaxLineBytes + 2;
        int at;
        while ((at = buffer.AsSpan(start, Math.Min(end - start, window)).IndexOf((byte)'\n')) < 0)
        {
            if (end - start >= window) throw LongLine();
            if (Fill() == 0) throw Closed();
        }
        var line = buffer.AsSpan(start, at);
        if (AnswerHead.TrimCr(line).Length > MaxLineBytes) throw LongLine();
        start += at + 1;
        length = at + 1;
        return line;
    }

    /// <summary>Reads more of the answer after what is in the buffer; 0 when the server has closed the connection.</summary>
    private int Fill()
    {
        if (start > 0 && (end == buffer.Length || start == end))
        {
            buffer.AsSpan(start, end - start).CopyTo(buffer);
            (start, end) = (0, end - start);
        }
        // Only a long head or line makes the buffer grow, and both are bounded.
        if (end == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        var n = socket!.Receive(buffer.AsSpan(end));
        end += n;
        return n;
    }

    private BadAnswer TooLarge(int status) =>
        new(Outcome.Http(status, "the answer is larger than " + (owner.Limit / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB"));

    private static BadAnswer Bad(string why) => new(Outcome.Network(why));

    private static BadAnswer LongLine() => Bad("the server's answer has a line longer than 4 KiB in its body's framing");

    private static BadAnswer Closed() => Bad("the server closed the connection before the end of its answer");

    private void Close()
    {
        lock (gate)
        {
            socket?.Dispose();
            socket = null;
            connectedTo = null;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            Monitor.Pulse(gate);
        }
        Close();
        deadline.Dispose();
    }

    /// <summary>Nothing of the answer came on a connection that was kept: it may be sent again on a new one.</summary>
    private sealed class StaleConnection : Exception;

    /// <summary>An answer that cannot be taken, with what its request is to be told.</summary>
    private sealed class BadAnswer(Outcome outcome) : Exception
    {
        public Outcome Outcome { get; } = outcome;
    }

    private readonly record struct Outcome(int Status, byte[]? Body, string Error, bool IsNetwork, string Location = "")
    {
        public static Outcome Ok(int status, byte[] body) => new(status, body, "", false);
        public static Outcome Http(int status, string error, string location = "") => new(status, null, error, false, location);
        public static Outcome Network(string error) => new(0, null, error, true);

        public void Complete(HttpRequest request)
        {
            if (Body != null) request.Succeed(Status, Body);
            else if (IsNetwork) request.FailNetwork(Error);
            else request.FailHttp(Status, Error, location: Location);
        }
    }
}

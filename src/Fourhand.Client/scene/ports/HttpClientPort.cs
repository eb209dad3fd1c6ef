using System.Buffers;
using System.Globalization;
using System.Net;
using System.Text;

namespace Fourhand.Client.Scene;

/// <summary>
/// HTTP GET off the main thread: plain http:// addresses over the client's own kept connections,
/// https:// (and every address, when a handler is given) through the platform's client. A refused or
/// broken connection and a time-out are network failures; an answer with an error status is an HTTP
/// failure. Nothing is retried here (but a kept connection the server had closed): the transport
/// decides that.
/// </summary>
public sealed class HttpClientPort : IHttpPort, IDisposable
{
    /// <summary>No answer of the game server comes near this; a larger one is refused, not read.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    // Made at the first https:// request: a game server at an http:// address never needs it.
    private readonly Lazy<HttpClient> client;
    private readonly TimeSpan timeout;
    private readonly PlainHttp? plain;

    /// <summary>Called on the finishing thread once a request is done, so the loop can look at once.</summary>
    public Action? Done { get; set; }

    /// <summary>
    /// Asked before each request goes out, which waits for the task it gives (a server starting in the
    /// same process); when that faults, the request fails as a network error with its reason.
    /// </summary>
    public Func<Task>? Ready { get; set; }

    public HttpClientPort(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        // A game request follows no redirect: a 3xx is an HTTP error that the transport repeats with
        // its back-off, where following a redirect loop would be dozens of requests each time.
        client = new Lazy<HttpClient>(() => new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        });
        this.timeout = timeout ?? DefaultTimeout;
        if (handler == null) plain = new PlainHttp(MaxBodyBytes, this.timeout, () => Done?.Invoke());
    }

    public HttpRequest Get(string url)
    {
        var request = new HttpRequest(url);
        if (!HttpAddress.TryParse(url, out var uri))
        {
            request.FailNetwork("not an http address");
            return request;
        }
        if (plain != null && uri.OriginalString.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            plain.Get(uri, request, Ready);
            return request;
        }
        _ = Task.Run(async () =>
        {
            await Send(uri, request).ConfigureAwait(false);
            Done?.Invoke();
        });
        return request;
    }

    private async Task Send(Uri uri, HttpRequest request)
    {
        if (Ready?.Invoke() is { IsCompletedSuccessfully: false } ready)
        {
            try
            {
                await ready.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                request.FailNetwork(HttpAddress.Describe(e));
                return;
            }
        }
        var got = await BoundedGet.FetchAsync(client.Value, uri, MaxBodyBytes, timeout).ConfigureAwait(false);
        if (got.Body != null) request.Succeed(got.Status, got.Body);
        else if (got.Status != 0) request.FailHttp(got.Status, got.Error);
        else request.FailNetwork(got.Error);
    }

    public void Dispose()
    {
        plain?.Dispose();
        if (client.IsValueCreated) client.Value.Dispose();
    }
}

internal static class HttpAddress
{
    // The server reads the query as the client built it (lowercase escapes); Uri would
    // otherwise rewrite escapes of non-ASCII bytes and of some characters in uppercase.
    private static readonly UriCreationOptions Verbatim = new() { DangerousDisablePathAndQueryCanonicalization = true };

    public static bool TryParse(string url, out Uri uri)
    {
        if (Uri.TryCreate(EscapeUnsendable(url), in Verbatim, out var parsed) && parsed.IsAbsoluteUri &&
            (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps))
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    /// <summary>
    /// A request line carries printable ASCII only: a blank or a non-ASCII letter in a picture
    /// address is escaped (UTF-8, lowercase like every escape the client writes); all else stays.
    /// </summary>
    public static string EscapeUnsendable(string url)
    {
        var i = 0;
        while (i < url.Length && url[i] > ' ' && url[i] < 0x7f) i++;
        if (i == url.Length) return url;
        var sb = new StringBuilder(url.Length + 16).Append(url, 0, i);
        const string hex = "0123456789abcdef";
        foreach (var b in Encoding.UTF8.GetBytes(url[i..]))
        {
            if (b > ' ' && b < 0x7f) sb.Append((char)b);
            else sb.Append('%').Append(hex[b >> 4]).Append(hex[b & 15]);
        }
        return sb.ToString();
    }

    public static string Describe(HttpResponseMessage response) =>
        "HTTP " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) +
        (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase);

    public static string Describe(Exception ex)
    {
        var text = ex.Message;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += ": " + inner.Message;
        return text;
    }
}

/// <summary>
/// The outcome of one bounded GET: a body, or an error with the status when there was one. An
/// answer too large to take keeps its 2xx status: it came, and asking again brings it again.
/// </summary>
internal readonly record struct Fetched(int Status, byte[]? Body, string Error);

internal static class BoundedGet
{
    /// <summary>
    /// A GET whose time-out covers the body too, so a server that trickles its answer cannot hold
    /// the task forever, and whose body is refused past the limit rather than read.
    /// </summary>
    public static async Task<Fetched> FetchAsync(HttpClient client, Uri uri, int limit, TimeSpan timeout)
    {
        try
        {
            using var deadline = new CancellationTokenSource(timeout);
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return new(status, null, HttpAddress.Describe(response));
            var bytes = await ReadAsync(response, limit, deadline.Token).ConfigureAwait(false);
            return bytes == null
                ? new(status, null, "the answer is larger than " + (limit / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MiB")
                : new(status, bytes, "");
        }
        catch (OperationCanceledException)
        {
            return new(0, null, "no answer within " + timeout.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        }
        catch (Exception ex)
        {
            // The message names the host and the cause, never the query string.
            return new(0, null, HttpAddress.Describe(ex));
        }
    }

    /// <summary>The body's bytes, or null when it is longer than the limit.</summary>
    public static async Task<byte[]?> ReadAsync(HttpResponseMessage response, int limit, CancellationToken token)
    {
        var declared = response.Content.Headers.ContentLength;
        if (declared is long d && d > limit) return null;
        using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        // One pooled buffer, sized by the declared length when there is one: an answer then costs the
        // array of its own bytes and nothing more.
        var buffer = ArrayPool<byte>.Shared.Rent(declared is long known and > 0 ? (int)known + 1 : 4096);
        var length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent((int)Math.Min((long)limit + 1, 2L * buffer.Length));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var n = await stream.ReadAsync(buffer.AsMemory(length), token).ConfigureAwait(false);
                if (n == 0) return buffer.AsSpan(0, length).ToArray();
                length += n;
                if (length > limit) return null;
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

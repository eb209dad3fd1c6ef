using System.Globalization;
using System.Text;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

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
    private readonly Lazy<PlatformHttp> platform;
    private readonly TimeSpan timeout;
    private readonly PlainHttp? plain;

    /// <summary>Called on the finishing thread once a request is done, so the loop can look at once.</summary>
    public Action? Done { get; set; }

    /// <summary>
    /// Asked before each request goes out, which waits for the task it gives (a server starting in the
    /// same process); when that faults, the request fails as a network error with its reason.
    /// </summary>
    public Func<Task>? Ready { get; set; }

    // No constructor that a caller without a handler compiles against names a platform HTTP type:
    // naming one loads the platform's HTTP library with the caller.
    public HttpClientPort(TimeSpan? timeout = null)
        : this(timeout, static () => PlatformHttp.ForGame(null), ownConnections: true)
    {
    }

    /// <summary>Every request, http:// ones too, goes through the handler.</summary>
    public HttpClientPort(HttpMessageHandler handler)
        : this(null, handler)
    {
    }

    /// <summary>Every request, http:// ones too, goes through the handler.</summary>
    public HttpClientPort(TimeSpan? timeout, HttpMessageHandler handler)
        : this(timeout, () => PlatformHttp.ForGame(handler), ownConnections: false)
    {
    }

    private HttpClientPort(TimeSpan? timeout, Func<PlatformHttp> platform, bool ownConnections)
    {
        this.platform = new Lazy<PlatformHttp>(platform);
        this.timeout = timeout ?? DefaultTimeout;
        if (ownConnections) plain = new PlainHttp(MaxBodyBytes, this.timeout, () => Done?.Invoke());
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
        var got = await platform.Value.FetchAsync(uri, MaxBodyBytes, timeout).ConfigureAwait(false);
        if (got.Body != null) request.Succeed(got.Status, got.Body);
        else if (got.Status != 0) request.FailHttp(got.Status, got.Error);
        else request.FailNetwork(got.Error);
    }

    public void Dispose()
    {
        plain?.Dispose();
        if (platform.IsValueCreated) platform.Value.Dispose();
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

    public static string Describe(Exception ex)
    {
        var text = ex.Message;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
            if (!text.Contains(inner.Message, StringComparison.Ordinal)) text += ": " + inner.Message;
        return text;
    }
}


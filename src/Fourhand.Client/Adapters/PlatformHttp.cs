using System.Buffers;
using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// The outcome of one bounded GET: a body, or an error with the status when there was one. An
/// answer too large to take keeps its 2xx status: it came, and asking again brings it again.
/// </summary>
internal readonly record struct Fetched(int Status, byte[]? Body, string Error);

/// <summary>
/// The platform's HTTP client, for https:// addresses (and for every address when a test hands in a
/// handler). Every use of the platform's HTTP types stays in this class: it is made at the first
/// request that needs it, so a session against a game server at an http:// address never loads the
/// platform's HTTP library and what comes with it.
/// </summary>
internal sealed class PlatformHttp : IDisposable
{
    private readonly HttpClient client;

    private PlatformHttp(HttpMessageHandler handler) =>
        client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// For game requests, which follow no redirect: a 3xx is an HTTP error that the transport repeats
    /// with its back-off, where following a redirect loop would be dozens of requests each time.
    /// </summary>
    public static PlatformHttp ForGame(HttpMessageHandler? handler) =>
        new(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false });

    /// <summary>
    /// For pictures: a picture host may move a picture, but not send the client round in circles; the
    /// handler follows only to http and https addresses.
    /// </summary>
    public static PlatformHttp ForPictures(HttpMessageHandler? handler, int maxRedirects) =>
        new(handler ?? new SocketsHttpHandler { MaxAutomaticRedirections = maxRedirects });

    /// <summary>
    /// A GET whose time-out covers the body too, so a server that trickles its answer cannot hold
    /// the task forever, and whose body is refused past the limit rather than read.
    /// </summary>
    public async Task<Fetched> FetchAsync(Uri uri, int limit, TimeSpan timeout)
    {
        try
        {
            using var deadline = new CancellationTokenSource(timeout);
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode) return new(status, null, Describe(response));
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

    public void Dispose() => client.Dispose();

    private static string Describe(HttpResponseMessage response) =>
        "HTTP " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture) +
        (string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + VisibleText.Of(response.ReasonPhrase));

    /// <summary>The body's bytes, or null when it is longer than the limit.</summary>
    private static async Task<byte[]?> ReadAsync(HttpResponseMessage response, int limit, CancellationToken token)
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

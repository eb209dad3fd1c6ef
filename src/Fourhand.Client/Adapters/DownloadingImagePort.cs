using System.Globalization;
using StbImageSharp;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// Downloads a picture from its address as given and decodes it in managed code on the thread
/// pool. Pictures come from the network, so their size is bounded before they are decoded. Pictures
/// at http:// addresses come over the client's own connections, as the game's requests do; only an
/// https:// one (or every one, when a handler is given) takes the platform's client, made when first
/// needed: it and what it loads are some 5 MB a session with the game server alone never uses.
/// </summary>
public sealed class DownloadingImagePort : IImagePort, IDisposable
{
    public const int MaxBodyBytes = 2 * 1024 * 1024;
    public const int MaxSide = 1024;
    public const int MaxRedirects = 3;

    private readonly Lazy<PlatformHttp> platform;
    private readonly TimeSpan timeout;
    private readonly PlainHttp? plain;
    private readonly List<Hop> hops = [];

    /// <summary>One request of a picture over the client's own connections: the redirects followed so far.</summary>
    private sealed record Hop(HttpRequest Http, ImageRequest Picture, Uri Uri, int Redirects);

    /// <summary>Called on the finishing thread once a request is done, so the loop can look at once.</summary>
    public Action? Done { get; set; }

    // As for the game's requests: the constructor without a handler names no platform HTTP type.
    public DownloadingImagePort(TimeSpan? timeout = null)
        : this(timeout, static () => PlatformHttp.ForPictures(null, MaxRedirects), ownConnections: true)
    {
    }

    /// <summary>Every picture, at http:// addresses too, comes through the handler.</summary>
    public DownloadingImagePort(HttpMessageHandler handler)
        : this(null, handler)
    {
    }

    /// <summary>Every picture, at http:// addresses too, comes through the handler.</summary>
    public DownloadingImagePort(TimeSpan? timeout, HttpMessageHandler handler)
        : this(timeout, () => PlatformHttp.ForPictures(handler, MaxRedirects), ownConnections: false)
    {
    }

    private DownloadingImagePort(TimeSpan? timeout, Func<PlatformHttp> platform, bool ownConnections)
    {
        this.timeout = timeout ?? HttpClientPort.DefaultTimeout;
        this.platform = new Lazy<PlatformHttp>(platform);
        if (ownConnections) plain = new PlainHttp(MaxBodyBytes, this.timeout, Answered);
    }

    public ImageRequest Download(string url)
    {
        var request = new ImageRequest(url);
        if (!HttpAddress.TryParse(url, out var uri))
        {
            request.Fail("not an http address");
            return request;
        }
        if (plain != null && uri.Scheme == Uri.UriSchemeHttp)
        {
            Send(new Hop(new HttpRequest(uri.OriginalString) { KeepsBytes = true }, request, uri, 0));
            return request;
        }
        Platform(uri, request);
        return request;
    }

    private void Platform(Uri uri, ImageRequest request) =>
        _ = Task.Run(async () =>
        {
            await Fetch(uri, request).ConfigureAwait(false);
            Done?.Invoke();
        });

    private void Send(Hop hop)
    {
        lock (hops) hops.Add(hop);
        plain!.Get(hop.Uri, hop.Http, null);
    }

    /// <summary>A request over the client's own connections is done (on its connection's thread).</summary>
    private void Answered()
    {
        List<Hop> done;
        lock (hops)
        {
            done = hops.FindAll(h => h.Http.IsDone);
            hops.RemoveAll(h => h.Http.IsDone);
        }
        foreach (var hop in done) _ = Task.Run(() => Take(hop));
    }

    private void Take(Hop hop)
    {
        var http = hop.Http;
        if (http.Status is 301 or 302 or 303 or 307 or 308 && http.Location.Length > 0)
        {
            // As the platform's client does: at most three, and only to http and https addresses.
            if (hop.Redirects < MaxRedirects && Uri.TryCreate(hop.Uri, http.Location, out var next) &&
                HttpAddress.TryParse(next.AbsoluteUri, out var to))
            {
                if (to.Scheme == Uri.UriSchemeHttp) Send(new Hop(new HttpRequest(to.OriginalString) { KeepsBytes = true }, hop.Picture, to, hop.Redirects + 1));
                else Platform(to, hop.Picture);
                return;
            }
        }
        if (http.Failed) hop.Picture.Fail(http.Error);
        else Decoded(hop.Picture, http.BodyUtf8 is { } body ? Whole(body) : []);
        Done?.Invoke();
    }

    private static byte[] Whole(ReadOnlyMemory<byte> body) =>
        System.Runtime.InteropServices.MemoryMarshal.TryGetArray(body, out var part) && part.Offset == 0 && part.Count == part.Array!.Length
            ? part.Array
            : body.ToArray();

    private async Task Fetch(Uri uri, ImageRequest request)
    {
        var got = await platform.Value.FetchAsync(uri, MaxBodyBytes, timeout).ConfigureAwait(false);
        if (got.Body == null)
        {
            request.Fail(got.Error);
            return;
        }
        Decoded(request, got.Body);
    }

    private static void Decoded(ImageRequest request, byte[] bytes)
    {
        try
        {
            var result = Decode(request.Url, bytes, out var error);
            if (result == null) request.Fail(error);
            else request.Succeed(result);
        }
        catch (Exception ex)
        {
            // A request left undone would keep its loader waiting for ever.
            request.Fail("not a picture: " + ex.Message);
        }
    }

    /// <summary>The picture of an encoded image, or null with the reason it was refused.</summary>
    public static Picture? Decode(string name, byte[] bytes, out string error)
    {
        error = "";
        ImageInfo? info;
        using (var header = new MemoryStream(bytes, writable: false)) info = ImageInfo.FromStream(header);
        if (info is not { } i || i.Width <= 0 || i.Height <= 0)
        {
            error = "not a picture";
            return null;
        }
        if (i.Width > MaxSide || i.Height > MaxSide)
        {
            error = "the picture is " + i.Width.ToString(CultureInfo.InvariantCulture) + " x " +
                    i.Height.ToString(CultureInfo.InvariantCulture) + " pixels, more than " +
                    MaxSide.ToString(CultureInfo.InvariantCulture) + " x " + MaxSide.ToString(CultureInfo.InvariantCulture);
            return null;
        }
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return Picture.Image(name, image.Width, image.Height, image.Data);
        }
        catch (Exception ex)
        {
            error = "not a picture: " + ex.Message;
            return null;
        }
    }

    public void Dispose()
    {
        plain?.Dispose();
        if (platform.IsValueCreated) platform.Value.Dispose();
    }
}

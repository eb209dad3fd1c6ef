using System.Globalization;
using StbImageSharp;

namespace Fourhand.Client.Scene;

/// <summary>
/// Downloads a picture from its address as given and decodes it in managed code on the thread
/// pool. Pictures come from the network, so their size is bounded before they are decoded.
/// </summary>
public sealed class DownloadingImagePort : IImagePort, IDisposable
{
    public const int MaxBodyBytes = 2 * 1024 * 1024;
    public const int MaxSide = 1024;
    public const int MaxRedirects = 3;

    private readonly HttpClient client;
    private readonly TimeSpan timeout;

    /// <summary>Called on the finishing thread once a request is done, so the loop can look at once.</summary>
    public Action? Done { get; set; }

    public DownloadingImagePort(TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        // A picture host may move a picture, but not send the client round in circles; the handler
        // follows only to http and https addresses.
        client = new HttpClient(handler ?? new SocketsHttpHandler { MaxAutomaticRedirections = MaxRedirects });
        this.timeout = timeout ?? HttpClientPort.DefaultTimeout;
        client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public ImageRequest Download(string url)
    {
        var request = new ImageRequest(url);
        if (!HttpAddress.TryParse(url, out var uri))
        {
            request.Fail("not an http address");
            return request;
        }
        _ = Task.Run(async () =>
        {
            await Fetch(uri, request).ConfigureAwait(false);
            Done?.Invoke();
        });
        return request;
    }

    private async Task Fetch(Uri uri, ImageRequest request)
    {
        var got = await BoundedGet.FetchAsync(client, uri, MaxBodyBytes, timeout).ConfigureAwait(false);
        if (got.Body == null)
        {
            request.Fail(got.Error);
            return;
        }
        try
        {
            var result = Decode(request.Url, got.Body, out var error);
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

    public void Dispose() => client.Dispose();
}

using Fourhand.Client.Scene;

namespace Fourhand.Desktop.Hosting;

// Placeholders that keep the program building until the client's own port implementations
// (HTTP, downloads, settings file, device identifier, log file) are in; then this file goes.

internal sealed class StandInSettings : ISettings
{
    private readonly Dictionary<string, string> values = [];
    public string? Get(string key) => values.GetValueOrDefault(key);
    public void Set(string key, string value) => values[key] = value;
}

internal sealed class StandInLog(string path) : ILog
{
    public void Write(string line) => File.AppendAllText(path, line + "\n");
}

internal sealed class StandInHttp : IHttpPort
{
    public HttpRequest Get(string url)
    {
        var r = new HttpRequest(url);
        r.FailNetwork("no HTTP client yet");
        return r;
    }
}

internal sealed class StandInImages : IImagePort
{
    public ImageRequest Download(string url)
    {
        var r = new ImageRequest(url);
        r.Fail("no downloads yet");
        return r;
    }
}

internal sealed class StandInDevice : IDeviceIdPort
{
    public string DeviceId { get; } = Guid.NewGuid().ToString("N");
}

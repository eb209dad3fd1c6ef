using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// The stored settings, with the offline server's address standing in for an empty base URL.
/// That address changes every run, so it is never written to the file.
/// </summary>
public sealed class OverlaySettings(ISettings stored, string key, string value) : IStoredSettings
{
    public string? Get(string k) =>
        k == key && string.IsNullOrEmpty(stored.Get(k)) ? value : stored.Get(k);

    public void Set(string k, string v) => stored.Set(k, v);

    public string? Stored(string k) => stored is IStoredSettings s ? s.Stored(k) : stored.Get(k);
}

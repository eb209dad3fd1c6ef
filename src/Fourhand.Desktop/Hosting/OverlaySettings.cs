using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// The stored settings, with the offline server's address standing in for an empty base URL.
/// That address changes every run, so it is never written to the file.
/// </summary>
public sealed class OverlaySettings(ISettings stored, string overlaidKey, string overlaidValue) : IStoredSettings
{
    public string? Get(string key) =>
        key == overlaidKey && string.IsNullOrEmpty(stored.Get(key)) ? overlaidValue : stored.Get(key);

    public void Set(string key, string value) => stored.Set(key, value);

    public string? Stored(string key) => stored is IStoredSettings s ? s.Stored(key) : stored.Get(key);
}

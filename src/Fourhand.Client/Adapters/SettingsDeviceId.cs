using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>A random device identifier, made on the first start and kept in the settings.</summary>
public sealed class SettingsDeviceId : IDeviceIdPort
{
    public const string Key = "deviceId";

    public SettingsDeviceId(ISettings settings)
    {
        var stored = settings.Get(Key);
        if (string.IsNullOrEmpty(stored))
        {
            stored = Guid.NewGuid().ToString("N");
            settings.Set(Key, stored);
        }
        DeviceId = stored;
    }

    public string DeviceId { get; }
}

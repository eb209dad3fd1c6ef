using System.Globalization;
using System.Text;
using System.Text.Json;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Adapters;

/// <summary>
/// The settings as one small JSON file. Every change rewrites it through a temporary file and a
/// rename, so a crash leaves the old file or the new one, never half of one.
/// </summary>
public sealed class FileSettings : ISettings
{
    public const string FileName = "settings.json";

    // Half a surrogate pair in a value is written as the replacement character rather than refused.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object gate = new();
    private readonly Dictionary<string, string> values;
    private readonly ILog log;

    public FileSettings(string folder, ILog log)
    {
        this.log = log;
        Path = System.IO.Path.Combine(folder, FileName);
        values = Load();
    }

    public string Path { get; }

    public string? Get(string key)
    {
        lock (gate) return values.GetValueOrDefault(key);
    }

    public void Set(string key, string value)
    {
        lock (gate)
        {
            // The start stores the name and server given on the command line every time.
            if (values.TryGetValue(key, out var known) && known == value) return;
            values[key] = value;
            Save();
        }
    }

    private Dictionary<string, string> Load()
    {
        if (!File.Exists(Path)) return new(StringComparer.Ordinal);
        try
        {
            var text = File.ReadAllText(Path);
            if (SettingsText.TryRead(text) is { } pairs)
            {
                var plain = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var (key, value) in pairs) plain[key] = value;
                return plain;
            }
            using var doc = JsonDocument.Parse(text);
            var read = new Dictionary<string, string>(StringComparer.Ordinal);
            if (doc.RootElement.ValueKind == JsonValueKind.Null) return read;
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new JsonException("the value of " + p.Name + " is not a text");
                read[p.Name] = p.Value.GetString()!;
            }
            return read;
        }
        // Half of a surrogate pair escaped in a text is no text either (the library says so with an InvalidOperationException).
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = Path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(Path, aside, overwrite: true);
                log.Write("settings could not be read (" + ex.Message + "); moved aside to " + aside + ", starting with none");
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                log.Write("settings could not be read (" + ex.Message + ") nor moved aside (" + moveEx.Message + "); starting with none");
            }
            return new(StringComparer.Ordinal);
        }
    }

    private void Save()
    {
        var temp = Path + ".tmp";
        try
        {
            File.WriteAllText(temp, SettingsText.Write(values), Utf8);
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The value still holds for this run; the player is not stopped by a full disk.
            log.Write("settings could not be written: " + ex.Message);
        }
    }
}

using System.Globalization;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// Where the session is recorded: the file of --record, a file of its own in the recordings folder
/// when the setting asks for it, and otherwise memory, so that a bug report still holds the session.
/// </summary>
public static class SessionRecording
{
    public const string SettingKey = Client.Lobby.SettingsDialog.RecordKey;
    public const string Folder = "recordings";

    /// <summary>Recordings the setting makes are kept this many, the newest.</summary>
    public const int Kept = 20;

    public static bool SettingOn(ISettings settings) =>
        settings.Get(SettingKey) is { } v && (v.Equals("on", StringComparison.OrdinalIgnoreCase) || v == "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase));

    /// <summary>The sink, or null with the reason when the asked-for file cannot be opened.</summary>
    public static IRecordingSink? Open(string? path, ISettings settings, string configDir, out string? problem)
    {
        problem = null;
        try
        {
            if (path != null) return new FileRecordingSink(path);
            if (SettingOn(settings))
            {
                var folder = Path.Combine(configDir, Folder);
                Directory.CreateDirectory(folder);
                Prune(folder);
                var name = "session-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".jsonl";
                return new FileRecordingSink(Path.Combine(folder, name));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "cannot record to " + (path ?? Path.Combine(configDir, Folder)) + ": " + e.Message;
            return null;
        }
        return new MemoryRecordingSink();
    }

    private static void Prune(string folder)
    {
        var old = new DirectoryInfo(folder).GetFiles("session-*.jsonl").OrderByDescending(f => f.Name, StringComparer.Ordinal).Skip(Kept - 1);
        foreach (var f in old)
        {
            try
            {
                f.Delete();
            }
            catch (IOException)
            {
                // Another program holds it; the next start tries again.
            }
        }
    }
}

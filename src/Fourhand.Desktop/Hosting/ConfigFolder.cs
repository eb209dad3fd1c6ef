/*
 * Builds the config folder's path from the first usable source, the caller's path, XDG_CONFIG_HOME
 * or the home folder, without creating it.
 */
namespace Fourhand.Desktop.Hosting;

/// <summary>Where the settings, the log and the offline server's players live.</summary>
public static class ConfigFolder
{
    public const string ServerDatabase = "server.db";

    public static string Resolve(string? given)
    {
        // Made absolute here, so a later change of working directory cannot move it.
        if (!string.IsNullOrEmpty(given)) return Path.GetFullPath(given);
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        // A relative value such as "conf" is ignored and falls through to the home folder.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fourhand");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".config", "fourhand");
    }
}

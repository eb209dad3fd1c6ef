namespace Fourhand.Desktop.Window;

/// <summary>
/// Whether opening the audio device is worth trying on Linux. Where neither a sound server nor an
/// ALSA playback device exists (a virtual display, a container), the audio library's probing fills
/// the terminal with dozens of error lines before it gives up; asking first keeps that to our one
/// log line.
/// </summary>
internal static class AudioPresence
{
    public static bool Worth() =>
        !OperatingSystem.IsLinux() || Worth(Environment.GetEnvironmentVariable, File.Exists, PlaybackDevices);

    internal static bool Worth(Func<string, string?> env, Func<string, bool> exists, Func<string, IEnumerable<string>> devices)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        var runtime = env("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) &&
            (exists(Path.Combine(runtime, "pulse", "native")) || exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        // ALSA names playback devices pcmC<card>D<device>p.
        return devices("/dev/snd").Any(d => Path.GetFileName(d).StartsWith("pcmC", StringComparison.Ordinal) &&
                                            d.EndsWith('p'));
    }

    private static IEnumerable<string> PlaybackDevices(string dir)
    {
        try
        {
            return Directory.Exists(dir) ? Directory.GetFiles(dir) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }
}

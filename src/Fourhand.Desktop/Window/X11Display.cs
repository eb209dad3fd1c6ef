using System.Runtime.InteropServices;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The window library crashes the process when it finds no display, so the program asks X itself first.
/// </summary>
internal static partial class X11Display
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display can be opened, else what is wrong.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing, so no window can open";
        }
        return string.IsNullOrEmpty(name)
            ? "no graphical display: DISPLAY is not set"
            : "the display " + name + " cannot be opened";
    }
}

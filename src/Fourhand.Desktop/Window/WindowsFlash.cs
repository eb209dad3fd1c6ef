using System.Runtime.InteropServices;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>The taskbar button of the window flashes until the window is in front again.</summary>
internal static partial class WindowsFlash
{
    private const uint FlashAll = 3, FlashTimerNoForeground = 12, FlashStop = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct FlashInfo
    {
        public uint Size;
        public IntPtr Window;
        public uint Flags;
        public uint Count;
        public uint Timeout;
    }

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FlashWindowEx(ref FlashInfo info);

    public static unsafe void Flash(bool on)
    {
        var info = new FlashInfo
        {
            Size = (uint)sizeof(FlashInfo),
            Window = (IntPtr)Raylib.GetWindowHandle(),
            Flags = on ? FlashAll | FlashTimerNoForeground : FlashStop,
        };
        try
        {
            FlashWindowEx(ref info);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No taskbar to flash: the title alone tells of the turn.
        }
    }
}

using System.Runtime.InteropServices;

namespace Fourhand.Desktop.Window;

/// <summary>
/// Every press and release of the left mouse button, from the X server's raw input events on a
/// connection of our own: the window library's connection keeps only the button's state at the end
/// of a frame (see <see cref="MergedClicks"/>). Raw events come from the device, before any window
/// takes them, so they are counted whatever lies under the pointer.
/// </summary>
internal sealed partial class X11Buttons : IDisposable
{
    private const int MappingNotify = 34, GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, LeftButton = 1;

    // Offsets in an XGenericEventCookie and an XIRawEvent on a 64-bit system.
    private const int CookieExtension = 32, CookieEventType = 36, CookieData = 48, RawDetail = 56;

    // An XEvent is a union of 24 longs.
    private const int EventSize = 24 * 8;

    private readonly IntPtr display;
    private readonly int opcode;
    private readonly IntPtr ev = Marshal.AllocHGlobal(EventSize);

    // Raw events name the physical button: a left-handed pointer's map makes the physical third the logical left.
    private readonly byte[] map = new byte[256];
    private int mapped;

    private X11Buttons(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ReadMap();
    }

    /// <summary>Null away from X11, on a 32-bit system, or where the server lacks raw events given through a grab (XInput 2.1).</summary>
    public static X11Buttons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || IntPtr.Size != 8) return null;
        IntPtr d;
        try
        {
            d = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (d == IntPtr.Zero) return null;
        try
        {
            if (XQueryExtension(d, "XInputExtension", out var op, out _, out _) != 0)
            {
                // A press makes a grab for the window under it: raw events before 2.1 stop there, and the release is not seen.
                int major = 2, minor = 2;
                if (XIQueryVersion(d, ref major, ref minor) == 0 && (major > 2 || major == 2 && minor >= 1) && Select(d))
                    return new X11Buttons(d, op);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // libX11 without libXi: the connection already open is closed below.
        }
        _ = XCloseDisplay(d);
        return null;
    }

    /// <summary>Whether the physical button a raw event names is the logical left one under this pointer map.</summary>
    internal static bool IsLeft(ReadOnlySpan<byte> map, int physical) =>
        physical >= 1 && physical <= map.Length ? map[physical - 1] == LeftButton : physical == LeftButton;

    private unsafe void ReadMap()
    {
        fixed (byte* m = map) mapped = Math.Clamp(XGetPointerMapping(display, m, map.Length), 0, map.Length);
    }

    private static unsafe bool Select(IntPtr d)
    {
        // Bits 15 and 16 of a four-byte mask.
        var bits = stackalloc byte[4];
        bits[1] = 1 << (RawButtonPress - 8);
        bits[2] = 1 << (RawButtonRelease - 16);
        var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Mask = (IntPtr)bits };
        var ok = XISelectEvents(d, XDefaultRootWindow(d), ref mask, 1) == 0;
        _ = XFlush(d);
        return ok;
    }

    /// <summary>The left button's presses and releases since the last call.</summary>
    public (int presses, int releases) Take()
    {
        int presses = 0, releases = 0;
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            // Sent to every client when the map changes; the events after it follow the new map.
            if (Marshal.ReadInt32(ev) == MappingNotify) ReadMap();
            if (Marshal.ReadInt32(ev) != GenericEvent || Marshal.ReadInt32(ev, CookieExtension) != opcode || XGetEventData(display, ev) == 0) continue;
            var type = Marshal.ReadInt32(ev, CookieEventType);
            var data = Marshal.ReadIntPtr(ev, CookieData);
            if (data != IntPtr.Zero && IsLeft(map.AsSpan(0, mapped), Marshal.ReadInt32(data, RawDetail)))
            {
                if (type == RawButtonPress) presses++;
                else if (type == RawButtonRelease) releases++;
            }
            XFreeEventData(display, ev);
        }
        return (presses, releases);
    }

    public void Dispose()
    {
        _ = XCloseDisplay(display);
        Marshal.FreeHGlobal(ev);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public IntPtr Mask;
    }

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport("libX11.so.6")] private static partial int XPending(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport("libX11.so.6")] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
    [LibraryImport("libX11.so.6")] private static unsafe partial int XGetPointerMapping(IntPtr display, byte* map, int count);
    [LibraryImport("libXi.so.6")] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport("libXi.so.6")] private static partial int XISelectEvents(IntPtr display, IntPtr window, ref EventMask mask, int count);
}

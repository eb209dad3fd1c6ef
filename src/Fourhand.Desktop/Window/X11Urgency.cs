/*
 * Sets or clears the urgency flag on this process's top window through a separate Xlib connection.
 * TryOpen makes that connection and the constructor looks up the two atoms the search needs. The
 * first Set walks the window tree from the root with Find, which compares each window's stored
 * process id, read by PidOf, with our own. The window found is kept for later calls, which only
 * read, change and write back its hints. Dispose closes the connection, so Set must not be called
 * after it.
 */
using System.Runtime.InteropServices;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The urgency hint of the program's own X11 window, which a desktop shows as a blinking task or a
/// marked workspace. The window library gives no X window id, so the window is found by the process
/// id that it stores on the window (_NET_WM_PID), through a connection of our own.
/// </summary>
internal sealed partial class X11Urgency : IDisposable
{
    private const long UrgencyHint = 1L << 8;
    /// <summary>
    /// The root's children are searched at depth 0, so 4 reaches windows five levels below the
    /// root.
    /// </summary>
    private const int MaxDepth = 4;

    private readonly IntPtr display;
    private readonly IntPtr pidAtom;
    private readonly IntPtr cardinal;
    /// <summary>
    /// Zero until a search succeeds; while it is Zero, each Set searches again.
    /// </summary>
    private IntPtr window;

    private X11Urgency(IntPtr display)
    {
        this.display = display;
        // With 1 as the last argument the atom is not created: it is Zero when no client has named
        // it yet, and PidOf then answers -1.
        pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        cardinal = XInternAtom(display, "CARDINAL", 0);
    }

    /// <summary>Null away from X11 or when no display opens: the title alone then tells of the turn.</summary>
    public static X11Urgency? TryOpen()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            // The library is loaded at this first call, so a missing one is caught here; a Zero
            // name makes Xlib use DISPLAY.
            var d = XOpenDisplay(IntPtr.Zero);
            return d == IntPtr.Zero ? null : new X11Urgency(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public bool Set(bool on)
    {
        if (window == IntPtr.Zero) window = Find(XDefaultRootWindow(display), Environment.ProcessId, 0);
        if (window == IntPtr.Zero) return false;
        var hints = XGetWMHints(display, window);
        var owned = hints == IntPtr.Zero;
        if (owned) hints = XAllocWMHints();
        if (hints == IntPtr.Zero) return false;
        // flags is the first member of XWMHints, a C long.
        var flags = (nint)Marshal.ReadIntPtr(hints);
        // Only bit 8 changes, so the other hints survive: 3 becomes 259 when on, and 259 becomes 3
        // again when off.
        flags = on ? flags | (nint)UrgencyHint : flags & ~(nint)UrgencyHint;
        Marshal.WriteIntPtr(hints, flags);
        _ = XSetWMHints(display, window, hints);
        _ = XFree(hints);
        // Xlib buffers requests, and no event loop runs on this connection to send them.
        _ = XFlush(display);
        return true;
    }

    /// <summary>
    /// Checks all children of a window before going deeper, so a match nearer the parent wins over
    /// one nested below its siblings.
    /// </summary>
    private IntPtr Find(IntPtr parent, int pid, int depth)
    {
        if (depth > MaxDepth || XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return IntPtr.Zero;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (PidOf(child) == pid) return child;
            }
            for (var i = 0; i < count; i++)
            {
                var found = Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), pid, depth + 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            // Xlib allocated the list; this also runs on the early returns above, and a window
            // without children gives Zero.
            if (children != IntPtr.Zero) _ = XFree(children);
        }
    }

    private long PidOf(IntPtr w)
    {
        if (pidAtom == IntPtr.Zero) return -1;
        // Asks for one 32-bit item from offset 0 without deleting it; a property of another type
        // comes back with no items, hence -1, which no process id equals.
        if (XGetWindowProperty(display, w, pidAtom, 0, 1, 0, cardinal, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            // A 32-bit property comes back as C longs.
            return format == 32 && items == 1 && data != IntPtr.Zero ? (long)Marshal.ReadIntPtr(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) _ = XFree(data);
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [LibraryImport("libX11.so.6")] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XDefaultRootWindow(IntPtr display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, nint offset, nint length, int delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XGetWMHints(IntPtr display, IntPtr w);
    [LibraryImport("libX11.so.6")] private static partial IntPtr XAllocWMHints();
    [LibraryImport("libX11.so.6")] private static partial int XSetWMHints(IntPtr display, IntPtr w, IntPtr hints);
    [LibraryImport("libX11.so.6")] private static partial int XFree(IntPtr data);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(IntPtr display);
}

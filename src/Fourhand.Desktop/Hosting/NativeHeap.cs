using System.Runtime.InteropServices;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// The C library's allocator keeps an arena for each thread that ever allocated natively, up to eight
/// per core, and never gives them back; the program's few native callers (the drawing library, the
/// sockets) share two just as well, several megabytes less for a client that runs for hours.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    private static bool canTrim = OperatingSystem.IsLinux();

    /// <summary>
    /// Gives the pages the C library holds free back to the system. The drawing library allocates and
    /// frees megabytes a frame under a software renderer, and the C library keeps what it freed: two
    /// megabytes or so of a window at rest are pages nobody uses.
    /// </summary>
    public static void GiveBack()
    {
        if (!canTrim) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            canTrim = false;
        }
    }

    public static void UseFewArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has its own allocator and no such setting.
        }
    }
}

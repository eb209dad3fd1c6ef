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

    public static void UseFewArenas()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl) has its own allocator and no such setting.
        }
    }
}

using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The scene's view of the program's window. The scene is built before the window opens, so until
/// it does the window counts as focused and nothing is asked of it.
/// </summary>
internal sealed class WindowPort : IWindowPort, IDisposable
{
    private X11Urgency? x11;
    private bool x11Tried;

    public bool Focused => !Raylib.IsWindowReady() || Raylib.IsWindowFocused();

    public void SetTitle(string title)
    {
        if (Raylib.IsWindowReady()) Raylib.SetWindowTitle(title);
    }

    public void Attention(bool on)
    {
        if (!Raylib.IsWindowReady()) return;
        if (OperatingSystem.IsWindows())
        {
            WindowsFlash.Flash(on);
            return;
        }
        if (!x11Tried)
        {
            x11Tried = true;
            x11 = X11Urgency.TryOpen();
        }
        x11?.Set(on);
    }

    public void Resize(int width, int height)
    {
        if (Raylib.IsWindowReady()) Raylib.SetWindowSize(width, height);
    }

    public void Dispose() => x11?.Dispose();
}

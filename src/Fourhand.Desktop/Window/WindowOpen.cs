using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>Opens the resizable window the game and its replays draw in.</summary>
internal static class WindowOpen
{
    /// <summary>The smallest window in which every text of the views stays readable (the canvas at half its size).</summary>
    public const int MinWidth = 640, MinHeight = 360;

    /// <summary>False (and said) when no window could be opened.</summary>
    public static bool Try(int width, int height, string title, Action<string> say)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Math.Max(MinWidth, width), Math.Max(MinHeight, height), title);
        if (!Raylib.IsWindowReady())
        {
            say("the window could not be opened (no OpenGL? on Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri)");
            return false;
        }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape is the scene's back key, not the library's way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        return true;
    }
}

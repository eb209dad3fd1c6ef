using System.Numerics;
using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>Turns the window's mouse and keys into the scene's pointer, text and key calls, in logical coordinates.</summary>
internal sealed class InputPump : IDisposable
{
    private readonly int[] typed = new int[32];
    private readonly MergedClicks merged = new();
    private X11Buttons? buttons;
    private bool buttonsTried;
    private Vector2 lastMouse = new(-1, -1);
    private long lastVersion = long.MinValue;

    /// <summary>F12 went down (an odd number of times) in the last feed.</summary>
    public bool InspectorToggled { get; private set; }

    /// <summary>Feeds this frame's input to the scene.</summary>
    public void Feed(Scene scene)
    {
        InspectorToggled = false;
        var (origin, scale) = Renderer.Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var m = (Raylib.GetMousePosition() - origin) / scale;
        // A view that changed under a still pointer may put another element beneath it.
        if (m != lastMouse || scene.Version != lastVersion)
        {
            lastMouse = m;
            scene.PointerMove(m.X, m.Y);
            lastVersion = scene.Version;
        }
        var count = 0;
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                scene.TypeText(char.ConvertFromUtf32(c));
                if (count < typed.Length) typed[count++] = c;
            }

        // Keys from the queue: a press and release that land within one frame are still seen.
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var next = 0;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // Each typing key has put its character in the queue, in the same order.
            var ch = KeyMap.Types(k) && next < count ? typed[next++] : 0;
            switch (k)
            {
                // The inspector is the window's own; the scene never sees its key.
                case KeyboardKey.F12: InspectorToggled = !InspectorToggled; break;
                case KeyboardKey.Backspace: scene.Backspace(); break;
                case KeyboardKey.V when ctrl:
                case KeyboardKey.Insert when shift:
                    Paste(scene);
                    break;
                default:
                    if (ctrl) break;
                    var (key, otherwise) = KeyMap.Translate(k, ch, shift);
                    if (key is { } first && !scene.KeyDown(first) && otherwise is { } second) scene.KeyDown(second);
                    break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) scene.Backspace();
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Up)) scene.KeyDown(Key.Up);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Down)) scene.KeyDown(Key.Down);
        if (Raylib.IsKeyReleased(KeyboardKey.L)) scene.KeyDown(Key.LastTrickReleased);
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) scene.KeyDown(wheel > 0 ? Key.Up : Key.Down);

        // Taps after typing: a name typed and its button clicked within one frame is stored whole.
        var pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) scene.PointerDown(m.X, m.Y);
        if (released) scene.PointerUp(m.X, m.Y);
        // A click whose press and release came within one frame is not in the library's state: a tap all the same.
        if (Buttons() is { } source)
        {
            var (presses, releases) = source.Take();
            var down = Raylib.IsMouseButtonDown(MouseButton.Left);
            for (var lost = merged.Frame(pressed, released, down, presses, releases, Raylib.IsCursorOnScreen()); lost > 0; lost--)
            {
                scene.PointerDown(m.X, m.Y);
                scene.PointerUp(m.X, m.Y);
            }
        }
    }

    /// <summary>Opened with the first frame's input, once the window is up.</summary>
    private X11Buttons? Buttons()
    {
        if (!buttonsTried)
        {
            buttonsTried = true;
            buttons = X11Buttons.TryOpen();
        }
        return buttons;
    }

    public void Dispose() => buttons?.Dispose();

    private static void Paste(Scene scene)
    {
        var clip = Raylib.GetClipboardText_();
        // A pasted text is one line: line breaks become blanks, other control characters are dropped by the field.
        if (!string.IsNullOrEmpty(clip)) scene.TypeText(clip.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\n', ' '));
    }
}

using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// The window's keys as the scene's. Letter keys count by their place on the keyboard (the library
/// names places after the US layout), so C, S and L work in a Cyrillic layout too. The answers are
/// the one exception: Y or Д says yes and N or Н says no by the letter typed, and Д sits on the
/// last-trick place, so it is offered to a question first and shows the last trick otherwise.
/// </summary>
internal static class KeyMap
{
    /// <summary>The meaning of one key press and, when nothing takes that, what else it means.</summary>
    public static (Key? key, Key? otherwise) Translate(KeyboardKey key, int typed, bool shift)
    {
        switch (typed)
        {
            case 'y' or 'Y' or 'д' or 'Д':
                return (Key.Yes, key == KeyboardKey.L ? Key.LastTrick : null);
            case 'n' or 'N' or 'н' or 'Н':
                return (Key.No, null);
        }
        return (key switch
        {
            KeyboardKey.Escape => Key.Back,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Tab => shift ? Key.ShiftTab : Key.Tab,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            >= KeyboardKey.One and <= KeyboardKey.Eight => Keys.Digit(key - KeyboardKey.One + 1),
            >= KeyboardKey.Kp1 and <= KeyboardKey.Kp8 => Keys.Digit(key - KeyboardKey.Kp1 + 1),
            KeyboardKey.F1 => Key.Help,
            KeyboardKey.C => Key.Chat,
            KeyboardKey.S => Key.Score,
            KeyboardKey.L => Key.LastTrick,
            KeyboardKey.Y => Key.Yes,
            KeyboardKey.N => Key.No,
            _ => null,
        }, null);
    }

    /// <summary>Whether a press of this key types a character, which the character queue then holds.</summary>
    public static bool Types(KeyboardKey key) =>
        key is >= KeyboardKey.Space and <= KeyboardKey.Grave or >= KeyboardKey.Kp0 and <= KeyboardKey.KpEqual;
}

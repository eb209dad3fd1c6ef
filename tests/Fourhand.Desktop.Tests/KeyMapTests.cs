using Fourhand.Client.Engine;
using Fourhand.Desktop.Window;
using Raylib_cs;

namespace Fourhand.Desktop.Tests;

public sealed class KeyMapTests
{
    /// <summary>Key place, the character it typed (0: none), and what it means, Latin layout then Cyrillic.</summary>
    public static TheoryData<KeyboardKey, int, Key?, Key?> Presses => new()
    {
        { KeyboardKey.Y, 'y', Key.Yes, null },
        { KeyboardKey.N, 'n', Key.No, null },
        { KeyboardKey.L, 'l', Key.LastTrick, null },
        { KeyboardKey.C, 'c', Key.Chat, null },
        { KeyboardKey.S, 'S', Key.Score, null },
        // ЙЦУКЕН: Н lies on the Y place, Д on the L place, С on C, Ы on S, Т on N.
        { KeyboardKey.Y, 'н', Key.No, null },
        { KeyboardKey.L, 'д', Key.Yes, Key.LastTrick },
        { KeyboardKey.L, 'Д', Key.Yes, Key.LastTrick },
        { KeyboardKey.C, 'с', Key.Chat, null },
        { KeyboardKey.S, 'ы', Key.Score, null },
        { KeyboardKey.N, 'т', Key.No, null },
        // A layout with Y on another place still answers by the letter.
        { KeyboardKey.Z, 'y', Key.Yes, null },
        { KeyboardKey.Y, 0, Key.Yes, null },
        { KeyboardKey.Three, '3', Key.Digit3, null },
        { KeyboardKey.Kp8, '8', Key.Digit8, null },
        { KeyboardKey.Nine, '9', null, null },
        { KeyboardKey.Escape, 0, Key.Back, null },
        { KeyboardKey.KpEnter, 0, Key.Enter, null },
        { KeyboardKey.F1, 0, Key.Help, null },
        { KeyboardKey.Left, 0, Key.Left, null },
        { KeyboardKey.Q, 'й', null, null },
    };

    [Theory, MemberData(nameof(Presses))]
    public void Letters_count_by_place_and_the_answers_by_the_letter_typed(KeyboardKey key, int typed, Key? meaning, Key? otherwise)
    {
        Assert.Equal((meaning, otherwise), KeyMap.Translate(key, typed, shift: false));
    }

    [Fact]
    public void Shift_turns_Tab_back()
    {
        Assert.Equal(Key.Tab, KeyMap.Translate(KeyboardKey.Tab, 0, shift: false).key);
        Assert.Equal(Key.ShiftTab, KeyMap.Translate(KeyboardKey.Tab, 0, shift: true).key);
    }
}

namespace Fourhand.Client.Engine;

/// <summary>
/// The keys the scene understands, by what they mean. The window turns its keys into these: letter
/// keys by their place on the keyboard, so that they work in any layout.
/// </summary>
public enum Key
{
    Back, Enter, Tab, ShiftTab, Left, Right, Up, Down,
    Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8,
    Yes, No, Chat, Score, Help,

    /// <summary>The last-trick key went down; <see cref="LastTrickReleased"/> follows when it comes up.</summary>
    LastTrick,
    LastTrickReleased,
}

/// <summary>Takes a key routed to its element; true when handled, which ends the routing.</summary>
public interface IKeyHandler
{
    bool OnKey(Key key);
}

public static class Keys
{
    /// <summary>Keys that type into a focused field rather than act: letters and digits.</summary>
    public static bool IsTyping(this Key key) => key is >= Key.Digit1 and <= Key.Score or Key.LastTrick;

    /// <summary>The hand place (1 to 8) of a digit key, or 0.</summary>
    public static int Place(this Key key) => key is >= Key.Digit1 and <= Key.Digit8 ? key - Key.Digit1 + 1 : 0;

    public static Key Digit(int place) => Key.Digit1 + (place - 1);
}

/*
 * Pairs an immutable text style with the mutable text of an input field, which notifies its owner
 * element when assigned.
 */
namespace Fourhand.Client.Scene;

public sealed record TextStyle(float Size = 20, Rgba? Color = null, TextAlign Align = TextAlign.Left, bool Wrap = false, bool Middle = true)
{
    /// <summary>
    /// A null Color reads as 0x202020, so Default has this colour too.
    /// </summary>
    public Rgba Colour => Color ?? Rgba.Hex(0x202020);
    public static readonly TextStyle Default = new();
}

/// <summary>The editable text of an input field; the focused field receives typed characters.</summary>
public sealed class InputField
{
    private string text = "";
    internal Element? Owner;

    public string Text
    {
        get => text;
        // Null is stored as "", and Owner is notified even when the text is unchanged.
        set
        {
            text = value ?? "";
            Owner?.Changed();
        }
    }

    public int MaxLength { get; set; } = 64;
    public string Placeholder { get; set; } = "";
}

namespace Fourhand.Client.Engine;

public sealed record TextStyle(float Size = 20, Rgba? Color = null, TextAlign Align = TextAlign.Left, bool Wrap = false, bool Middle = true)
{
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
        set
        {
            text = value ?? "";
            Owner?.Changed();
        }
    }

    public int MaxLength { get; set; } = 64;
    public string Placeholder { get; set; } = "";

    /// <summary>
    /// The text a field holding before ends up with once typed is typed into it: control characters
    /// dropped, cut at maxLength, and never between the two halves of a character.
    /// </summary>
    public static string AsTyped(string before, string typed, int maxLength)
    {
        var t = new System.Text.StringBuilder(before, Math.Min(maxLength, before.Length + typed.Length));
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (t.Length >= maxLength || char.IsHighSurrogate(ch) && t.Length + 2 > maxLength) break;
            t.Append(ch);
        }
        return t.ToString();
    }
}

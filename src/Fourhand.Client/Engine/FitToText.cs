namespace Fourhand.Client.Engine;

/// <summary>
/// A dialog panel built at its largest that shrinks around the text it shows: a one-line message
/// gets a low panel, a long report the whole one. Controls in the panel's lower half keep their
/// distance from its bottom edge; the text box grows and shrinks with the panel. The width stays:
/// the row of controls needs it.
/// </summary>
public sealed class FitToText : Component, IFrameHandler
{
    public Element text = null!;
    public float minHeight = 250;

    /// <summary>A glyph's mean width as a share of the font size: an estimate that errs on the wide side.</summary>
    public const float GlyphShare = 0.58f;

    private string? fitted;
    private float fullH, textH;

    public override void Start()
    {
        fullH = Element.Rect.H;
        textH = text.Rect.H;
    }

    public void OnFrame()
    {
        if (!Element.ShownInTree || ReferenceEquals(fitted, text.Text)) return;
        fitted = text.Text;
        Resize(Height(fitted ?? "", text.TextStyle.Size, text.Rect.W, textH, fullH, minHeight));
    }

    /// <summary>The panel height for a text: as tall as its lines wrapped at the text box's width, within the bounds.</summary>
    public static float Height(string s, float fontSize, float textW, float textH, float fullH, float minH)
    {
        var glyph = fontSize * GlyphShare;
        var lines = 0;
        foreach (var line in s.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
            lines += Math.Max(1, (int)Math.Ceiling(line.Length * glyph / textW));
        return Math.Clamp(lines * fontSize * 1.35f + (fullH - textH), minH, fullH);
    }

    private void Resize(float h)
    {
        var p = Element.Rect;
        var y = (Scene.Height - h) / 2;
        foreach (var c in Element.Children)
            c.MoveBy(0, y - p.Y + (c != text && c.Rect.Y - p.Y + c.Rect.H / 2 > p.H / 2 ? h - p.H : 0));
        text.Rect = text.Rect with { H = text.Rect.H + h - p.H };
        Element.Rect = p with { Y = y, H = h };
    }
}

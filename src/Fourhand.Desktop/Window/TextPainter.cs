using System.Numerics;
using Fourhand.Client.Engine;
using Fourhand.Desktop.Hosting;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>Measures and draws text in the window's font: alignment, wrapping, vertical placement.</summary>
internal sealed class TextPainter(Fonts fonts)
{
    public const float LineHeight = 1.22f;

    // Past this many texts the caches start over: the views show a few hundred at most.
    private const int CacheLimit = 2048;

    private readonly Dictionary<(string text, float size), float> widths = [];
    private readonly Dictionary<(string text, float size, float width, bool wrap), List<string>> layouts = [];

    /// <summary>Kept per text and size: a redraw measures the same texts again and again.</summary>
    public float Measure(string text, float size)
    {
        if (text.Length == 0) return 0;
        if (widths.TryGetValue((text, size), out var known)) return known;
        if (widths.Count >= CacheLimit) widths.Clear();
        var w = Raylib.MeasureTextEx(fonts.For(size, text), text, size, 0).X;
        widths[(text, size)] = w;
        return w;
    }

    /// <summary>More than the whole canvas could show at the smallest size; a longer text is cut before it is laid out,
    /// so that a huge one from the network cannot stall the frame.</summary>
    public const int MaxChars = 8000;

    /// <summary>The lines of a text in a box, kept until the text, its size or the box changes; callers do not change the list.</summary>
    public List<string> Layout(string text, float size, float width, bool wrap)
    {
        if (layouts.TryGetValue((text, size, width, wrap), out var known)) return known;
        if (layouts.Count >= CacheLimit) layouts.Clear();
        var lines = TextWrap.Lines(Fonts.Displayed(text.Length > MaxChars ? text[..MaxChars] : text), width, wrap, s => Measure(s, size));
        layouts[(text, size, width, wrap)] = lines;
        return lines;
    }

    /// <summary>Width and height of laid-out lines.</summary>
    public Vector2 BlockSize(List<string> lines, float size)
    {
        var w = 0f;
        foreach (var l in lines) w = Math.Max(w, Measure(l, size));
        return new Vector2(w, lines.Count * size * LineHeight);
    }

    /// <summary>Draws lines in a box: aligned left, centred or right, centred vertically or from the top.
    /// Lines that would fall below the box are left out.</summary>
    public void DrawBlock(List<string> lines, Rect box, float size, Rgba color, TextAlign align, bool middle)
    {
        var lineH = size * LineHeight;
        var fit = Math.Max(1, (int)((box.H + 0.5f) / lineH));
        var count = Math.Min(lines.Count, fit);
        var height = count * lineH;
        var y = middle ? box.Y + (box.H - height) / 2 : box.Y;
        var tint = Colors.Of(color);
        // The glyphs sit a little high in their line box; half the leading puts them in the middle.
        y += (lineH - size) / 2;
        for (var i = 0; i < count; i++)
        {
            var line = lines[i];
            if (line.Length > 0)
            {
                var w = Measure(line, size);
                var x = align switch
                {
                    TextAlign.Center => box.X + (box.W - w) / 2,
                    TextAlign.Right => box.X + box.W - w,
                    _ => box.X,
                };
                Raylib.DrawTextEx(fonts.For(size, line), line, new Vector2(MathF.Round(x), MathF.Round(y)), size, 0, tint);
            }
            y += lineH;
        }
    }

    /// <summary>One line anchored at a point: x by the alignment, y the top of the line.</summary>
    public void DrawAt(string text, float x, float y, float size, Rgba color, TextAlign align)
    {
        text = Fonts.Displayed(text);
        var w = Measure(text, size);
        var left = align switch
        {
            TextAlign.Center => x - w / 2,
            TextAlign.Right => x - w,
            _ => x,
        };
        Raylib.DrawTextEx(fonts.For(size, text), text, new Vector2(left, y), size, 0, Colors.Of(color));
    }
}

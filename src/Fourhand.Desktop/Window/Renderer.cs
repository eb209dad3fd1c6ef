using System.Numerics;
using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// Draws the scene onto the 1280 x 720 canvas and the canvas, letterboxed, into the window.
/// The only place besides the input pump that knows the drawing library.
/// </summary>
internal sealed class Renderer : IDisposable
{
    private const double CaretBlink = 0.53;
    private const double CaretBlinkFor = 10;
    private static readonly Rgba Backdrop = Rgba.Hex(0x111a2b);
    private static readonly Rgba PlaceholderInk = Rgba.Hex(0x8d8d96);
    // Sky blue on a white edge: plainly not the gold of a seat's turn or of a playable card.
    private static readonly Rgba FocusRing = Rgba.Hex(0x2fa8ff);
    private static readonly Rgba FocusEdge = Rgba.Hex(0xffffff);

    // The focus ring lies 4 to 8 pixels outside its control: a white line inside a blue one 3 wide.
    private const float FocusMargin = 9;

    private readonly RenderTexture2D canvas;
    private readonly List<Element> changes = [];
    private readonly DrawnAreas areas = new();
    private bool drawnCaret;
    private TextureFilter canvasFilter = TextureFilter.Bilinear;
    private readonly Fonts fonts;
    private readonly TextPainter text;
    private readonly PicturePainter pictures;

    public Renderer(Fonts fonts)
    {
        this.fonts = fonts;
        text = new TextPainter(fonts);
        pictures = new PicturePainter(text);
        canvas = ColourTarget.Load((int)Scene.Width, (int)Scene.Height);
        Raylib.SetTextureFilter(canvas.Texture, canvasFilter);
    }

    public int TextureCount => pictures.TextureCount;

    /// <summary>The drawn pictures' atlas, and whether pictures are copied from it (off: drawn from their recipes every time).</summary>
    public PicturePainter Pictures => pictures;

    /// <summary>Where the canvas lies in the window: top-left corner and scale.</summary>
    public static (Vector2 origin, float scale) Letterbox(int windowW, int windowH)
    {
        var scale = Math.Min(windowW / Scene.Width, windowH / Scene.Height);
        if (scale <= 0) scale = 1;
        var origin = new Vector2((windowW - Scene.Width * scale) / 2, (windowH - Scene.Height * scale) / 2);
        return (origin, scale);
    }

    /// <summary>
    /// Whether a focused field's caret shows, this long after the screen last changed. It blinks for
    /// a while and then stays on, so that a window left alone does not redraw twice a second for ever.
    /// </summary>
    public static bool CaretOn(double sinceChange) =>
        sinceChange >= CaretBlinkFor || (long)(sinceChange / CaretBlink) % 2 == 0;

    public void FreeReleased(Scene scene)
    {
        foreach (var p in scene.TakeReleasedPictures()) pictures.Free(p);
    }

    public void FreeAll() => pictures.Dispose();

    public void Draw(Scene scene, bool caret, Action? overlay = null)
    {
        changes.Clear();
        var partial = scene.TakeChanges(changes) & areas.SameScene(scene);
        // A caret that blinks changes its field alone.
        if (caret != drawnCaret && scene.Focused is { } focused) changes.Add(focused);
        drawnCaret = caret;
        var area = partial ? areas.Area(changes, Bounds) : null;
        if (area is not { } a || a.W * a.H > 0) DrawCanvas(scene, caret, area);
        pictures.RenderPending();
        Present(overlay);
    }

    /// <summary>The scene onto the canvas: all of it, or only what lies in the area (clipped to it).</summary>
    private void DrawCanvas(Scene scene, bool caret, Rect? area)
    {
        Raylib.BeginTextureMode(canvas);
        if (area is { } clip) Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.W, (int)clip.H);
        Raylib.ClearBackground(Colors.Of(Backdrop));
        BlendAsCanvas();
        foreach (var e in scene.DrawOrder())
        {
            var bounds = Bounds(e);
            areas.Drawn(e, bounds);
            if (area is not { } a || DrawnAreas.Overlap(bounds, a)) DrawElement(scene, e, caret);
        }
        Raylib.EndBlendMode();
        if (area != null) Raylib.EndScissorMode();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// The canvas's blending. Plain alpha blending would also blend the canvas's own alpha, leaving
    /// see-through glyph edges that show the window's black through the text once the canvas is drawn.
    /// </summary>
    public static void BlendAsCanvas()
    {
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Where an element puts pixels: its rectangle with room for the focus ring, and its text, which
    /// may run past the rectangle.
    /// </summary>
    private Rect Bounds(Element e)
    {
        var r = e.Rect;
        var x0 = r.X - FocusMargin;
        var x1 = r.X + r.W + FocusMargin;
        var size = e.TextStyle.Size;
        if (!e.FitText && e.Input == null && !string.IsNullOrEmpty(e.Text))
        {
            var (box, lines) = LabelLayout(e, r);
            var w = 0f;
            foreach (var line in lines) w = Math.Max(w, text.Measure(line, size));
            var left = e.TextStyle.Align switch
            {
                TextAlign.Center => box.X + (box.W - w) / 2,
                TextAlign.Right => box.X + box.W - w,
                _ => box.X,
            };
            x0 = Math.Min(x0, left - 1);
            x1 = Math.Max(x1, left + w + 1);
        }
        var y0 = r.Y - Math.Max(FocusMargin, size);
        var y1 = r.Y + r.H + Math.Max(FocusMargin, size);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The canvas as last drawn, into the window, with what lies over it in window pixels.</summary>
    public void Present(Action? overlay = null)
    {
        Raylib.BeginDrawing();
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (origin, scale) = Letterbox(width, height);
        var dest = new Rectangle(origin.X, origin.Y, Scene.Width * scale, Scene.Height * scale);
        // The bars beside a canvas of another shape than the window take the scene's own backdrop; a
        // canvas that covers the window needs no clearing under it.
        if (dest.X > 0 || dest.Y > 0 || dest.Width < width || dest.Height < height) Raylib.ClearBackground(Colors.Of(Backdrop));
        // At its own size the canvas is copied pixel for pixel: no filtering to pay for under software GL.
        var filter = scale == 1 ? TextureFilter.Point : TextureFilter.Bilinear;
        if (filter != canvasFilter)
        {
            Raylib.SetTextureFilter(canvas.Texture, filter);
            canvasFilter = filter;
        }
        // The canvas is opaque: copied without blending it costs no read of what lies beneath.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures come out upside down: a negative source height turns the canvas right way up.
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, Scene.Width, -Scene.Height), dest, Vector2.Zero, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        overlay?.Invoke();
        Raylib.EndDrawing();
    }

    /// <summary>Writes the canvas as last drawn to a PNG file at its logical size.</summary>
    public bool SaveCanvas(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        return ok;
    }

    private void DrawElement(Scene scene, Element e, bool caret)
    {
        var amount = 0f;
        if (e.Hoverable)
        {
            if (scene.PressedElement == e) amount = -0.18f;
            else if (scene.Hovered == e && scene.PressedElement == null) amount = 0.14f;
        }
        Rgba Shade(Rgba c) => Colors.Shade(c, amount);

        if (e.FitText)
        {
            DrawBubble(e, Shade);
            return;
        }
        var r = e.Rect;
        Shapes.FillRounded(r, e.CornerRadius, Shade(e.Fill));
        if (e.BorderWidth > 0) Shapes.StrokeRounded(r, e.CornerRadius, e.BorderWidth, e.Border);
        if (e.Picture != null) pictures.Draw(e.Picture, r, amount);
        if (e.Input != null) DrawInput(scene, e, caret);
        else if (!string.IsNullOrEmpty(e.Text)) DrawLabel(e, r);
        // The keyboard's place: a ring just outside the focused control.
        if (scene.Focused == e)
        {
            Shapes.StrokeRounded(new Rect(r.X - 4, r.Y - 4, r.W + 8, r.H + 8), e.CornerRadius + 4, 1.5f, FocusEdge);
            Shapes.StrokeRounded(new Rect(r.X - 7, r.Y - 7, r.W + 14, r.H + 14), e.CornerRadius + 7, 3, FocusRing);
        }
    }

    private static bool Boxed(Element e) => e.Fill.A > 0 || e.BorderWidth > 0 && e.Border.A > 0;

    private void DrawLabel(Element e, Rect r)
    {
        var style = e.TextStyle;
        var (box, lines) = LabelLayout(e, r);
        text.DrawBlock(lines, box, style.Size, style.Colour, style.Align, style.Middle);
    }

    private (Rect box, List<string> lines) LabelLayout(Element e, Rect r)
    {
        var style = e.TextStyle;
        // Text that touches the edge of its own box never looks right; bare labels keep their exact place.
        var pad = Boxed(e) ? Math.Min(12, r.W / 8) : 0;
        var padY = Boxed(e) && !style.Middle ? Math.Min(10, r.H / 8) : 0;
        var box = new Rect(r.X + (style.Align == TextAlign.Center ? 0 : pad), r.Y + padY,
            r.W - (style.Align == TextAlign.Center ? 0 : 2 * pad), r.H - 2 * padY);
        return (box, text.Layout(e.Text!, style.Size, box.W, style.Wrap));
    }

    /// <summary>A speech bubble or badge: the fill shrinks to the text, within the element's rectangle.</summary>
    private void DrawBubble(Element e, Func<Rgba, Rgba> shade)
    {
        var t = e.Text;
        if (string.IsNullOrEmpty(t)) return;
        var style = e.TextStyle;
        var r = e.Rect;
        var pad = Math.Min(12, Math.Min(r.W, r.H) / 5);
        var lines = text.Layout(t, style.Size, r.W - 2 * pad, style.Wrap);
        var size = text.BlockSize(lines, style.Size);
        var w = Math.Min(r.W, size.X + 2 * pad);
        var h = Math.Min(r.H, size.Y + 2 * pad * 0.6f);
        var x = style.Align switch
        {
            TextAlign.Center => r.X + (r.W - w) / 2,
            TextAlign.Right => r.X + r.W - w,
            _ => r.X,
        };
        var y = style.Middle ? r.Y + (r.H - h) / 2 : r.Y;
        var bubble = new Rect(x, y, w, h);
        Shapes.FillRounded(bubble, Math.Min(e.CornerRadius, h / 2), shade(e.Fill));
        if (e.BorderWidth > 0) Shapes.StrokeRounded(bubble, Math.Min(e.CornerRadius, h / 2), e.BorderWidth, e.Border);
        var inner = new Rect(bubble.X + pad, bubble.Y, bubble.W - 2 * pad, bubble.H);
        text.DrawBlock(lines, inner, style.Size, style.Colour, style.Align == TextAlign.Right ? TextAlign.Right : style.Align, true);
    }

    private void DrawInput(Scene scene, Element e, bool caretOn)
    {
        var field = e.Input!;
        var style = e.TextStyle;
        var r = e.Rect;
        var pad = Math.Min(14, r.W / 8);
        var width = r.W - 2 * pad - 4;
        var focused = scene.Focused == e;
        var empty = field.Text.Length == 0;
        var shown = empty ? field.Placeholder : Hosting.TextWrap.Tail(Fonts.Displayed(field.Text), width, s => text.Measure(s, style.Size));
        var box = new Rect(r.X + pad, r.Y, width, r.H);
        if (shown.Length > 0)
            text.DrawBlock([shown], box, style.Size, empty ? PlaceholderInk : style.Colour, TextAlign.Left, true);
        if (focused && caretOn)
        {
            var x = box.X + (empty ? 0 : text.Measure(shown, style.Size)) + 1;
            var half = style.Size * 0.62f;
            var cy = r.Y + r.H / 2;
            Raylib.DrawRectangleRec(new Rectangle(x, cy - half, 2, 2 * half), Colors.Of(style.Colour));
        }
    }

    public void Dispose()
    {
        pictures.Dispose();
        Raylib.UnloadRenderTexture(canvas);
        _ = fonts;
    }
}

using System.Numerics;
using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// Draws pictures in an element's rectangle: recipes op by op, scaled to it, and copied from the
/// atlas once drawn at a place twice; downloaded images at their own size from a texture made once
/// per picture and freed when the scene lets the picture go.
/// </summary>
internal sealed class PicturePainter(TextPainter text) : IDisposable
{
    private readonly Dictionary<Picture, Texture2D> textures = new(ReferenceEqualityComparer.Instance);
    private readonly PictureAtlas atlas = new();

    public int TextureCount => textures.Count;

    /// <summary>Off, every recipe is drawn op by op each time (what the copies are compared with).</summary>
    public bool Copied { get; set; } = true;

    public PictureAtlas Atlas => atlas;

    /// <summary>Shade moves the colours towards white (above 0) or black (below 0), as for a hovered or pressed control.</summary>
    public void Draw(Picture picture, Rect into, float shade)
    {
        if (picture.Width <= 0 || picture.Height <= 0 || into.W <= 0 || into.H <= 0) return;
        if (picture.IsImage) DrawImage(picture, into, shade);
        else if (picture.Ops != null && !(Copied && atlas.TryDraw(picture, into, shade))) DrawRecipe(picture, into, shade);
    }

    /// <summary>Between redraws: the pictures drawn twice at the same place go into the atlas.</summary>
    public void RenderPending() => atlas.RenderPending(DrawRecipe);

    private void DrawRecipe(Picture picture, Rect into, float amount)
    {
        Rgba shade(Rgba c) => Colors.Shade(c, amount);
        var sx = into.W / picture.Width;
        var sy = into.H / picture.Height;
        var s = Math.Min(sx, sy);
        Rect Map(Rect a) => new(into.X + a.X * sx, into.Y + a.Y * sy, a.W * sx, a.H * sy);
        Vector2 Point(float x, float y) => new(into.X + x * sx, into.Y + y * sy);
        foreach (var op in picture.Ops!)
        {
            switch (op)
            {
                case FillRoundRect f:
                    Shapes.FillRounded(Map(f.Area), f.Radius * s, shade(f.Color));
                    break;
                case StrokeRoundRect st:
                    Shapes.StrokeRounded(Map(st.Area), st.Radius * s, Math.Max(1, st.Thickness * s), shade(st.Color));
                    break;
                case FillCircle c:
                    if (Math.Abs(sx - sy) <= 0.01f * s) Raylib.DrawCircleV(Point(c.Cx, c.Cy), c.R * s, Colors.Of(shade(c.Color)));
                    else Raylib.DrawEllipse((int)(into.X + c.Cx * sx), (int)(into.Y + c.Cy * sy), c.R * sx, c.R * sy, Colors.Of(shade(c.Color)));
                    break;
                case FillTriangle t:
                    Shapes.FillTriangle(Point(t.X1, t.Y1), Point(t.X2, t.Y2), Point(t.X3, t.Y3), shade(t.Color));
                    break;
                case DrawText d:
                    var p = Point(d.X, d.Y);
                    text.DrawAt(d.Text, p.X, p.Y, d.Size * s, shade(d.Color), d.Align);
                    break;
            }
        }
    }

    private void DrawImage(Picture picture, Rect into, float shade)
    {
        if (!textures.TryGetValue(picture, out var texture))
        {
            texture = Load(picture);
            textures[picture] = texture;
        }
        var (source, dest) = picture.Placed(into);
        Raylib.DrawTexturePro(texture, new Rectangle(source.X, source.Y, source.W, source.H),
            new Rectangle(dest.X, dest.Y, dest.W, dest.H), Vector2.Zero, 0, Colors.Of(Colors.Shade(Rgba.White, shade)));
    }

    private static unsafe Texture2D Load(Picture picture)
    {
        // The texture copies the pixels, so the image may point straight at the managed array
        // for the length of the call (and must never be unloaded through raylib).
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = (int)picture.Width,
                Height = (int)picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Free(Picture picture)
    {
        if (textures.Remove(picture, out var texture)) Raylib.UnloadTexture(texture);
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        textures.Clear();
        atlas.Dispose();
    }
}

namespace Fourhand.Client.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// One step of a picture drawn in code. Coordinates are in the picture's own units
/// (0..Width, 0..Height) and are scaled to the element the picture is shown on.
/// </summary>
public abstract record PictureOp;
public sealed record FillRoundRect(Rect Area, float Radius, Rgba Color) : PictureOp;
public sealed record StrokeRoundRect(Rect Area, float Radius, float Thickness, Rgba Color) : PictureOp;
public sealed record FillCircle(float Cx, float Cy, float R, Rgba Color) : PictureOp;
public sealed record FillTriangle(float X1, float Y1, float X2, float Y2, float X3, float Y3, Rgba Color) : PictureOp;
public sealed record DrawText(string Text, float X, float Y, float Size, Rgba Color, TextAlign Align = TextAlign.Left) : PictureOp;

/// <summary>
/// A picture is scene data: either a small recipe drawn in code at start (buttons, card faces,
/// bars) or the decoded pixels of a downloaded image. Code only chooses which picture an element shows.
/// </summary>
public sealed class Picture
{
    private Picture(string name, float width, float height, IReadOnlyList<PictureOp>? ops, byte[]? pixels)
    {
        Name = name;
        Width = width;
        Height = height;
        Ops = ops;
        Pixels = pixels;
    }

    public string Name { get; }

    /// <summary>Size in the picture's own units: pixels for an image, design units for a recipe.</summary>
    public float Width { get; }
    public float Height { get; }

    public IReadOnlyList<PictureOp>? Ops { get; }

    /// <summary>RGBA bytes, row by row from the top, for a downloaded image.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Downloaded pictures hold a texture of their own that the renderer frees once replaced.</summary>
    public bool IsImage => Pixels != null;

    /// <summary>Pixels per scene unit of an image picture; a 50 x 50 image is 0.5 x 0.5 units.</summary>
    public const float PixelsPerUnit = 100f;
    public float UnitWidth => Width / PixelsPerUnit;
    public float UnitHeight => Height / PixelsPerUnit;

    /// <summary>
    /// Where a downloaded image lands in its element's place: at its own size (one canvas pixel to an
    /// image pixel), its lower-left corner on the place's. An image larger than its place is clipped
    /// to the place, never scaled, so that it cannot spill over the layout around it; what is kept is
    /// the part that lies in the place. Source is in image pixels, rows counted from the top.
    /// </summary>
    public (Rect Source, Rect Dest) Placed(Rect place)
    {
        var w = Math.Min(Width, Math.Max(0, place.W));
        var h = Math.Min(Height, Math.Max(0, place.H));
        var bottom = place.Y + place.H;
        return (new Rect(0, Height - h, w, h), new Rect(place.X, bottom - h, w, h));
    }

    public static Picture Drawn(string name, float width, float height, params PictureOp[] ops) =>
        new(name, width, height, ops, null);

    public static Picture Image(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != checked(width * height * 4))
            throw new ArgumentException("pixel data does not match the picture size", nameof(rgba));
        return new(name, width, height, null, rgba);
    }

    public override string ToString() => Name;
}

namespace Fourhand.Client.Engine;

/// <summary>An RGBA colour of the scene's own, so that the client stays free of any drawing library.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba Transparent = new(0, 0, 0, 0);
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    public static Rgba Hex(uint rgb, byte a = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, a);
}

public readonly record struct Rect(float X, float Y, float W, float H)
{
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + W && py < Y + H;
    public Rect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
    public Rect Inset(float d) => new(X + d, Y + d, W - 2 * d, H - 2 * d);
}

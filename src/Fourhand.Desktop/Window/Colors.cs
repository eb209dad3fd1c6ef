using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

internal static class Colors
{
    public static Color Of(Rgba c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Moves a colour towards white (amount above 0) or black (below 0), keeping its alpha.</summary>
    public static Rgba Shade(Rgba c, float amount)
    {
        if (amount == 0) return c;
        byte Mix(byte v) => amount > 0
            ? (byte)(v + (255 - v) * amount)
            : (byte)(v * (1 + amount));
        return new Rgba(Mix(c.R), Mix(c.G), Mix(c.B), c.A);
    }
}

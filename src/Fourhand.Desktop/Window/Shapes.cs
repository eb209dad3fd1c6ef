/*
 * Draws rounded rectangles, their outlines and triangles straight through raylib, keeping no
 * state; both rectangle methods turn a radius in the rectangle's units into raylib's relative
 * roundness.
 */
using System.Numerics;
using Fourhand.Client.Engine;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

internal static class Shapes
{
    public static void FillRounded(Rect r, float radius, Rgba color)
    {
        if (r.W <= 0 || r.H <= 0 || color.A == 0) return;
        var rec = new Rectangle(r.X, r.Y, r.W, r.H);
        var roundness = Roundness(r, radius);
        if (roundness <= 0) Raylib.DrawRectangleRec(rec, Colors.Of(color));
        else Raylib.DrawRectangleRounded(rec, roundness, 0, Colors.Of(color));
    }

    /// <summary>An outline that lies inside the rectangle (raylib draws its lines outward).</summary>
    public static void StrokeRounded(Rect r, float radius, float thickness, Rgba color)
    {
        if (r.W <= 2 * thickness || r.H <= 2 * thickness || color.A == 0 || thickness <= 0) return;
        var inner = r.Inset(thickness);
        // The line grows outward from the inner edge, so radius 8 with thickness 2 needs 6 here to
        // end at 8 outside.
        var roundness = Roundness(inner, Math.Max(0, radius - thickness));
        var rec = new Rectangle(inner.X, inner.Y, inner.W, inner.H);
        // Unlike the rounded call, this one draws inward from its rectangle, so it takes the full
        // one.
        if (roundness <= 0)
            Raylib.DrawRectangleLinesEx(new Rectangle(r.X, r.Y, r.W, r.H), thickness, Colors.Of(color));
        else
            Raylib.DrawRectangleRoundedLinesEx(rec, roundness, 0, thickness, Colors.Of(color));
    }

    /// <summary>
    /// Raylib's roundness is a share of half the shorter side: radius 5 on 40 by 20 gives 0.5, and
    /// 10 or more gives 1. Callers rule out empty rectangles before this division.
    /// </summary>
    private static float Roundness(Rect r, float radius) =>
        radius <= 0 ? 0 : Math.Min(1f, 2 * radius / Math.Min(r.W, r.H));

    /// <summary>Raylib fills only counter-clockwise triangles; recipes may list the corners either way.</summary>
    public static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Rgba color)
    {
        // With y pointing down, a positive cross product means clockwise on screen: (0,0), (10,0),
        // (0,10) gives 100, so two corners swap.
        var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, Colors.Of(color));
    }
}

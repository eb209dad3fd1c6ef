using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Window;

/// <summary>
/// Where each element last put its pixels, so that a change is redrawn over where the element was
/// and where it is now, and nowhere else.
/// </summary>
internal sealed class DrawnAreas
{
    /// <summary>Past this share of the canvas a clipped redraw saves nothing worth its bookkeeping.</summary>
    private const float WholeShare = 0.5f;

    private readonly Dictionary<Element, Rect> drawn = [];
    private Scene? scene;

    /// <summary>Forgets everything when the scene is another one (it was built anew).</summary>
    public bool SameScene(Scene now)
    {
        if (ReferenceEquals(scene, now)) return true;
        scene = now;
        drawn.Clear();
        return false;
    }

    public void Drawn(Element e, Rect area) => drawn[e] = area;

    /// <summary>The area to redraw for these changed elements, or null when the whole canvas is cheaper.</summary>
    public Rect? Area(List<Element> changed, Func<Element, Rect> bounds)
    {
        Rect? area = null;
        foreach (var e in changed)
        {
            if (drawn.TryGetValue(e, out var was)) area = Union(area, was);
            if (e.ShownInTree) area = Union(area, bounds(e));
        }
        if (area is not { } a) return new Rect(0, 0, 0, 0);
        var clipped = Clip(a);
        return clipped.W * clipped.H > WholeShare * Scene.Width * Scene.Height ? null : clipped;
    }

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    private static Rect Union(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        var x = Math.Min(r.X, b.X);
        var y = Math.Min(r.Y, b.Y);
        return new Rect(x, y, Math.Max(r.X + r.W, b.X + b.W) - x, Math.Max(r.Y + r.H, b.Y + b.H) - y);
    }

    /// <summary>Whole pixels within the canvas, a pixel wider on each side for the edges that antialiasing softens.</summary>
    private static Rect Clip(Rect r)
    {
        var x0 = Math.Max(0, MathF.Floor(r.X) - 1);
        var y0 = Math.Max(0, MathF.Floor(r.Y) - 1);
        var x1 = Math.Min(Scene.Width, MathF.Ceiling(r.X + r.W) + 1);
        var y1 = Math.Min(Scene.Height, MathF.Ceiling(r.Y + r.H) + 1);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

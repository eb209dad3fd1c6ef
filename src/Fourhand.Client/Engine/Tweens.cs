namespace Fourhand.Client.Engine;

public enum Ease { Linear, OutCubic, InOutCubic }

/// <summary>
/// One element gliding from where it stood to a point, as a function of the scene's clock: its
/// place at any moment is known from the time alone, so a stepped clock lands it exactly.
/// </summary>
public sealed class Tween
{
    private readonly float fromX, fromY;

    internal Tween(Element target, float toX, float toY, double start, double seconds, Ease ease, Action? done)
    {
        Target = target;
        fromX = target.Rect.X;
        fromY = target.Rect.Y;
        ToX = toX;
        ToY = toY;
        Start = start;
        End = start + Math.Max(0, seconds);
        Ease = ease;
        Done = done;
    }

    public Element Target { get; }
    public float ToX { get; }
    public float ToY { get; }
    public double Start { get; }
    public double End { get; }
    public Ease Ease { get; }
    internal Action? Done { get; }

    /// <summary>Puts the element where it belongs at this moment; true once it has arrived.</summary>
    internal bool Apply(double now)
    {
        if (now < Start) return false;
        var k = End <= Start ? 1 : Shape(Math.Clamp((now - Start) / (End - Start), 0, 1));
        Target.MoveBy(Lerp(fromX, ToX, k) - Target.Rect.X, Lerp(fromY, ToY, k) - Target.Rect.Y);
        return now >= End;
    }

    private double Shape(double t) => Ease switch
    {
        Ease.Linear => t,
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        _ => t < 0.5 ? 4 * t * t * t : 1 - Math.Pow(-2 * t + 2, 3) / 2,
    };

    private static float Lerp(float a, float b, double k) => (float)(a + (b - a) * k);
}

/// <summary>
/// The scene's running tweens, applied once a frame before the routines. A moving element changes
/// its rectangle, which is what makes the window redraw; with nothing moving nothing is drawn.
/// </summary>
public sealed class Tweens(IClock clock)
{
    private readonly List<Tween> running = [];
    private readonly List<Tween> ticking = [];

    public int Count => running.Count;

    /// <summary>
    /// Glides the element (with all it holds) so that its top-left corner reaches x, y. A glide
    /// already running on it is replaced and the new one starts from where the element stands.
    /// </summary>
    public Tween MoveTo(Element e, float x, float y, double seconds, Ease ease = Ease.OutCubic, double delay = 0, Action? done = null)
    {
        ArgumentNullException.ThrowIfNull(e);
        running.RemoveAll(t => t.Target == e);
        var tween = new Tween(e, x, y, clock.Now + Math.Max(0, delay), seconds, ease, done);
        running.Add(tween);
        if (delay <= 0 && tween.Apply(clock.Now)) Arrived(tween);
        return tween;
    }

    /// <summary>Jumps a gliding element to its end: the next event must not find it halfway.</summary>
    public void Finish(Element e)
    {
        foreach (var t in running.Where(t => t.Target == e).ToList())
        {
            t.Apply(double.MaxValue);
            Arrived(t);
        }
    }

    public bool IsMoving(Element e) => Of(e) != null;

    /// <summary>Where the element is going, or null when it rests.</summary>
    public (float x, float y)? Destination(Element e) => Of(e) is { } t ? (t.ToX, t.ToY) : null;

    // A loop, not a predicate: asked for every card of the hand every frame, and a captured
    // element would cost a closure each time.
    private Tween? Of(Element e)
    {
        foreach (var t in running)
            if (t.Target == e) return t;
        return null;
    }

    /// <summary>The next moment something starts or arrives, so a stepped clock stops there.</summary>
    public double? NextEnd()
    {
        double? next = null;
        var now = clock.Now;
        foreach (var t in running)
        {
            var at = t.Start > now ? t.Start : t.End;
            if (next == null || at < next) next = at;
        }
        return next;
    }

    internal void Tick()
    {
        if (running.Count == 0) return;
        var now = clock.Now;
        // A done callback may start or replace glides: step a copy, kept from frame to frame.
        ticking.AddRange(running);
        try
        {
            foreach (var t in ticking)
                if (running.Contains(t) && t.Apply(now)) Arrived(t);
        }
        finally
        {
            ticking.Clear();
        }
    }

    private void Arrived(Tween t)
    {
        if (!running.Remove(t)) return;
        t.Done?.Invoke();
    }
}

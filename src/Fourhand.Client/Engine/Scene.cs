namespace Fourhand.Client.Engine;

/// <summary>
/// The one scene: a tree of elements on a 1280 x 720 logical canvas, the routines that run
/// on it, and the platform ports its code reaches. Each frame the host feeds input, calls
/// <see cref="Frame"/>, and draws when <see cref="Version"/> moved.
/// </summary>
public sealed partial class Scene
{
    public const float Width = 1280;
    public const float Height = 720;
    public const string DefaultLayer = "Default";

    private readonly Dictionary<string, Element> byPath = new(StringComparer.Ordinal);
    private readonly List<Component> pendingStart = [];
    private readonly List<IFrameHandler> frameHandlers = [];
    private readonly List<IFrameEndHandler> frameEndHandlers = [];
    private readonly Dictionary<Picture, int> imageUse = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> released = [];
    private Element? pressed;
    private Element? hovered;
    private long version;
    private List<Element>? drawOrder;
    private int drawOrderLayers;
    private readonly List<Element> changed = [];
    private bool changedAll = true;
    private readonly ISceneObserver? observer;
    private long startedCount;

    public Scene(Ports ports)
    {
        Ports = ports;
        Root = new Element(this, null, "");
        Routines = new RoutineRunner(ports.Clock, ports.Log.Write);
        Tweens = new Tweens(ports.Clock);
        observer = ports.Observer;
    }

    public Ports Ports { get; }
    public Element Root { get; }
    public RoutineRunner Routines { get; }

    /// <summary>Motion on the scene's clock: elements glide, then rest.</summary>
    public Tweens Tweens { get; }
    public IClock Clock => Ports.Clock;
    public ILog Log => Ports.Log;

    /// <summary>Drawing layers from bottom to top; within a layer, tree order.</summary>
    public List<string> Layers { get; } = [DefaultLayer];

    /// <summary>Moves whenever something on screen changed; the renderer redraws only then.</summary>
    public long Version => Interlocked.Read(ref version);

    /// <summary>The back key (Escape) went down in this frame.</summary>
    public bool BackPressed { get; private set; }

    public Element? Focused { get; private set; }
    public Element? Hovered => hovered;
    public Element? PressedElement => pressed;

    public Element Find(string path) =>
        byPath.TryGetValue(path, out var e) ? e : throw new KeyNotFoundException("no element " + path);

    public Element? TryFind(string path) => byPath.GetValueOrDefault(path);

    public IEnumerable<Element> All => byPath.Values;

    public Element Add(string name) => Root.Add(name);

    internal void Register(Element e)
    {
        if (!byPath.TryAdd(e.Path, e)) throw new InvalidOperationException("two elements at " + e.Path);
    }

    internal void ComponentAdded(Component c)
    {
        pendingStart.Add(c);
        if (c is IFrameHandler f) frameHandlers.Add(f);
        if (c is IFrameEndHandler end) frameEndHandlers.Add(end);
    }

    public void MarkDirty()
    {
        changedAll = true;
        Interlocked.Increment(ref version);
    }

    internal void PictureReplaced(Picture? old, Picture? now)
    {
        if (now is { IsImage: true }) imageUse[now] = imageUse.GetValueOrDefault(now) + 1;
        if (old is { IsImage: true } && imageUse.TryGetValue(old, out var n))
        {
            if (n <= 1)
            {
                imageUse.Remove(old);
                released.Add(old);
            }
            else imageUse[old] = n - 1;
        }
    }

    /// <summary>Downloaded pictures no element shows any more; the renderer frees their textures.</summary>
    public IReadOnlyList<Picture> TakeReleasedPictures()
    {
        if (released.Count == 0) return [];
        var list = released.ToArray();
        released.Clear();
        return list;
    }

    /// <summary>One frame: start components that became visible, frame handlers, tweens, routines, then the frame's end handlers.</summary>
    public void Frame(bool backPressed = false)
    {
        observer?.FrameStarting(backPressed);
        var (versionBefore, startedBefore) = (Version, startedCount);
        BackPressed = backPressed || TakeBack();
        StartPending();
        // By index: no copy of the list every frame, and a handler added meanwhile still runs.
        for (var i = 0; i < frameHandlers.Count; i++) frameHandlers[i].OnFrame();
        Tweens.Tick();
        var ran = Routines.Tick();
        for (var i = 0; i < frameEndHandlers.Count; i++) frameEndHandlers[i].OnFrameEnd();
        FollowDialogs();
        BackPressed = false;
        observer?.FrameEnded(ran || startedCount != startedBefore || Version != versionBefore);
    }

    /// <summary>
    /// How long the loop may rest before the scene is due again: a routine's wake, or a frame while
    /// something glides; at most the longest given, and never nothing at all (no busy loop even for a
    /// routine that asks for every frame).
    /// </summary>
    public double SecondsToRest(double longest)
    {
        const double floor = 0.001, frame = 1.0 / 60;
        var rest = longest;
        if (Routines.NextWake() is double wake) rest = Math.Min(rest, wake - Clock.Now);
        if (Tweens.Count > 0) rest = Math.Min(rest, frame);
        return Math.Max(floor, rest);
    }

    /// <summary>Start() of components whose element is shown, once each, in the order they were added.</summary>
    public void StartPending()
    {
        for (var i = 0; i < pendingStart.Count;)
        {
            var c = pendingStart[i];
            if (c.Element.ShownInTree)
            {
                pendingStart.RemoveAt(i);
                c.Started = true;
                startedCount++;
                c.Start();
                i = 0;
            }
            else i++;
        }
    }

    // ---- pointer and keys, in logical coordinates ----

    /// <summary>
    /// Shown elements in drawing order: by layer, then tree order. Kept until an element is added,
    /// shown, hidden or moved to another layer, so a redraw or a hit test does not sort the tree again.
    /// </summary>
    public IReadOnlyList<Element> DrawOrder()
    {
        if (drawOrder != null && drawOrderLayers == Layers.Count) return drawOrder;
        var list = new List<(int layer, int order, Element e)>();
        var order = 0;
        Collect(Root, list, ref order);
        list.Sort((a, b) => a.layer != b.layer ? a.layer.CompareTo(b.layer) : a.order.CompareTo(b.order));
        drawOrder = list.ConvertAll(t => t.e);
        drawOrderLayers = Layers.Count;
        return drawOrder;
    }

    internal void OrderChanged() => drawOrder = null;

    private void Collect(Element e, List<(int, int, Element)> list, ref int order)
    {
        if (!e.Shown) return;
        if (e != Root)
        {
            var layer = Layers.IndexOf(e.EffectiveLayer);
            list.Add((layer < 0 ? 0 : layer, order++, e));
        }
        foreach (var c in e.Children) Collect(c, list, ref order);
    }

    /// <summary>
    /// The shown elements that changed since the renderer last asked, for a redraw of only where they
    /// are; false when a change of no single element (shown, hidden, focus) asks for all of it.
    /// </summary>
    public bool TakeChanges(List<Element> into)
    {
        var partial = !changedAll;
        foreach (var e in changed)
        {
            e.Listed = false;
            into.Add(e);
        }
        changed.Clear();
        changedAll = false;
        return partial;
    }

    internal void ElementChanged(Element e)
    {
        if (!e.Listed)
        {
            e.Listed = true;
            changed.Add(e);
        }
        Interlocked.Increment(ref version);
    }

    public Element? HitTest(float x, float y)
    {
        var order = DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var e = order[i];
            if (e.TakesInput && e.Rect.Contains(x, y)) return e;
        }
        return null;
    }

    public void PointerMove(float x, float y)
    {
        var now = HitTest(x, y);
        if (now == hovered) return;
        observer?.Input(InputKind.Move, x, y);
        // Only a control with a hover look changes on screen; the hand lifts its cards itself.
        if (hovered is { Hoverable: true }) ElementChanged(hovered);
        if (now is { Hoverable: true }) ElementChanged(now);
        hovered = now;
    }

    public void PointerDown(float x, float y)
    {
        observer?.Input(InputKind.Down, x, y);
        var target = HitTest(x, y);
        pressed = target;
        MarkDirty();
        if (target == null)
        {
            Focus(null);
            return;
        }
        Focus(target.Input != null ? target : null);
        if (target.HasEventTrigger)
            foreach (var c in target.Components.ToArray())
                if (c is IPressHandler p) p.OnPress();
    }

    public void PointerUp(float x, float y)
    {
        observer?.Input(InputKind.Up, x, y);
        var down = pressed;
        pressed = null;
        MarkDirty();
        if (down == null || !down.ShownInTree) return;
        if (HitTest(x, y) != down) return;
        foreach (var c in down.Components.ToArray())
            if (c is ITapHandler t) t.OnTap();
    }

    public void Focus(Element? e)
    {
        if (Focused == e) return;
        Focused = e;
        MarkDirty();
    }

    public void TypeText(string s)
    {
        observer?.Input(InputKind.Text, 0, 0, s);
        var field = Focused?.Input;
        if (field == null || Focused is { ShownInTree: false }) return;
        field.Text = InputField.AsTyped(field.Text, s, field.MaxLength);
    }

    public void Backspace()
    {
        observer?.Input(InputKind.Backspace, 0, 0);
        var field = Focused?.Input;
        if (field == null || field.Text.Length == 0) return;
        var t = field.Text;
        var cut = char.IsLowSurrogate(t[^1]) && t.Length >= 2 ? 2 : 1;
        field.Text = t[..^cut];
    }
}

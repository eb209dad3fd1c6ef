namespace Fourhand.Client.Engine;

/// <summary>Thrown when code asks an element for a component it does not carry.</summary>
public sealed class MissingComponentException(string message) : InvalidOperationException(message);

/// <summary>
/// A node of the one scene. Elements are made once when the scene is built and are never
/// created or destroyed afterwards: code shows, hides and changes them.
/// </summary>
public sealed class Element
{
    private readonly List<Element> children = [];
    private readonly List<Component> components = [];
    private bool shown = true;
    private string? text;
    private Picture? picture;
    private Rect rect;
    private TextStyle textStyle = TextStyle.Default;
    private Rgba fill = Rgba.Transparent;
    private InputField? input;
    private string? layer;
    private float cornerRadius, borderWidth;
    private Rgba border = Rgba.Transparent;

    internal Element(Scene scene, Element? parent, string name)
    {
        Scene = scene;
        Parent = parent;
        Name = name;
        Path = parent == null || parent.Parent == null && parent.Name.Length == 0 ? name : parent.Path + "/" + name;
    }

    public Scene Scene { get; }
    public Element? Parent { get; }
    public string Name { get; }

    /// <summary>Unique path such as playGround/seat3/timer.</summary>
    public string Path { get; }

    public IReadOnlyList<Element> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The element's own flag; it is drawn only when it and all its ancestors are shown.</summary>
    public bool Shown => shown;

    public bool ShownInTree
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
                if (!e.shown) return false;
            return true;
        }
    }

    public void Show() => SetShown(true);
    public void Hide() => SetShown(false);

    public void SetShown(bool value)
    {
        if (shown == value) return;
        shown = value;
        Scene.OrderChanged();
        if (Parent == null || Parent.ShownInTree) Scene.MarkDirty();
    }

    /// <summary>Rectangle in logical pixels of the 1280 x 720 canvas, absolute.</summary>
    public Rect Rect
    {
        get => rect;
        set { if (rect != value) { rect = value; Changed(); } }
    }

    /// <summary>Moves the element and everything it holds: rectangles are absolute.</summary>
    public void MoveBy(float dx, float dy)
    {
        if (dx == 0 && dy == 0) return;
        Rect = rect.Offset(dx, dy);
        foreach (var c in children) c.MoveBy(dx, dy);
    }

    public string? Text
    {
        get => text;
        set { if (text != value) { text = value; Changed(); } }
    }

    public TextStyle TextStyle
    {
        get => textStyle;
        set { textStyle = value; Changed(); }
    }

    public Picture? Picture
    {
        get => picture;
        set
        {
            if (ReferenceEquals(picture, value)) return;
            var old = picture;
            picture = value;
            Scene.PictureReplaced(old, value);
            Changed();
        }
    }

    /// <summary>The drawing layer of this element; null takes the parent's.</summary>
    public string? Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            Scene.OrderChanged();
            Changed();
        }
    }

    /// <summary>On the scene's list of changed elements.</summary>
    internal bool Listed { get; set; }

    public string EffectiveLayer
    {
        get
        {
            for (var e = this; e != null; e = e.Parent)
                if (e.Layer != null) return e.Layer;
            return Scene.DefaultLayer;
        }
    }

    /// <summary>A flat background colour drawn under the picture and the text (panels, dimmers).</summary>
    public Rgba Fill
    {
        get => fill;
        set { if (fill != value) { fill = value; Changed(); } }
    }

    public float CornerRadius
    {
        get => cornerRadius;
        set { if (cornerRadius != value) { cornerRadius = value; Changed(); } }
    }

    public Rgba Border
    {
        get => border;
        set { if (border != value) { border = value; Changed(); } }
    }

    public float BorderWidth
    {
        get => borderWidth;
        set { if (borderWidth != value) { borderWidth = value; Changed(); } }
    }

    public InputField? Input
    {
        get => input;
        set
        {
            input = value;
            if (value != null) value.Owner = this;
            Changed();
        }
    }

    /// <summary>A shown panel that shields what lies beneath it from taps (dialogs).</summary>
    public bool BlocksInput { get; set; }

    /// <summary>Whether the element carries a pointer-down trigger that press listeners can register on.</summary>
    public bool HasEventTrigger { get; set; }

    /// <summary>The fill shrinks to the text it holds (speech bubbles); the rectangle is the largest it may grow.</summary>
    public bool FitText { get; set; }

    /// <summary>Hover and pressed looks for the renderer; they change nothing else.</summary>
    public bool Hoverable { get; set; }

    private bool? focusable;

    /// <summary>A Tab stop, when it also takes input: fields and controls with a hover look, unless set otherwise.</summary>
    public bool Focusable
    {
        get => focusable ?? (Hoverable || input != null);
        set => focusable = value;
    }

    public Element Add(string name)
    {
        if (name.Contains('/')) throw new ArgumentException("an element name holds no slash", nameof(name));
        var child = new Element(Scene, this, name);
        children.Add(child);
        Scene.Register(child);
        Scene.OrderChanged();
        Scene.MarkDirty();
        return child;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene.ComponentAdded(component);
        return component;
    }

    public T Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        throw new MissingComponentException($"{Path} carries no {typeof(T).Name}");
    }

    public T? TryGet<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public bool TakesInput
    {
        get
        {
            if (BlocksInput || input != null) return true;
            foreach (var c in components)
                if (c is ITapHandler || c is IPressHandler) return true;
            return false;
        }
    }

    public Element Child(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        throw new KeyNotFoundException($"{Path} has no child {name}");
    }

    /// <summary>A change of something hidden costs no redraw; showing it later does.</summary>
    internal void Changed()
    {
        if (ShownInTree) Scene.ElementChanged(this);
    }

    public override string ToString() => Path;
}

namespace Fourhand.Client.Engine;

/// <summary>
/// Keys and focus. A key goes to the focused element and up its parents, as far as the topmost
/// dialog; with no dialog shown, the shown views take what nothing else took. Tab walks the stops of
/// the topmost dialog panel (or of the whole scene when none is shown). A dialog that comes up takes
/// the focus, and hands it back when it goes.
/// </summary>
public sealed partial class Scene
{
    private readonly List<(Element panel, Element? before)> focusStack = [];
    private readonly List<Element> keyCaps = [];
    private Element? topPanel;
    private long topPanelVersion = long.MinValue;
    private long followedVersion = long.MinValue;
    private bool backPending;
    private double answerGuardUntil = double.MinValue;

    /// <summary>
    /// How long a dialog that came up while the player was typing in a field ignores its answer keys:
    /// the letters and the Enter he was typing are not taken as his answer.
    /// </summary>
    public const double AnswerGuard = 0.6;

    /// <summary>A key went down. Returns whether something took it; an untaken back key becomes <see cref="BackPressed"/>.</summary>
    public bool KeyDown(Key key)
    {
        observer?.Input(InputKind.Key, 0, 0, key.ToString());
        FollowDialogs();
        if (key is Key.Tab or Key.ShiftTab)
        {
            FocusNext(backwards: key == Key.ShiftTab);
            return true;
        }
        var focused = Focused is { ShownInTree: true } f ? f : null;
        if (focused?.Input != null && key.IsTyping()) return false;
        if (key is Key.Enter or Key.Yes or Key.No && Clock.Now < answerGuardUntil) return true;
        // A focused control is pressed by Enter, as a tap would.
        if (key == Key.Enter && focused is { Input: null } && Activate(focused)) return true;

        var panel = topPanel;
        var boundary = panel == null ? null : DialogOf(panel);
        var start = focused != null && (boundary == null || IsWithin(focused, boundary)) ? focused : panel;
        for (var e = start; e != null; e = e.Parent)
        {
            if (Offer(e, key)) return true;
            if (e == boundary && key != Key.Help) return Unhandled(key);
        }
        // Help lists the keys whatever is open; the views hold what opens it.
        if (boundary == null || key == Key.Help)
        {
            var views = Root.Children;
            for (var i = 0; i < views.Count; i++)
                if (views[i].Shown && (start == null || !IsWithin(start, views[i])) && Offer(views[i], key)) return true;
        }
        return Unhandled(key);
    }

    private bool Unhandled(Key key)
    {
        if (key == Key.Back) backPending = true;
        return false;
    }

    private static bool Offer(Element e, Key key)
    {
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IKeyHandler h && h.OnKey(key)) return true;
        return false;
    }

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var x = e; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    /// <summary>The outermost input-shielding element around a dialog panel: the dimmer that hides and shows.</summary>
    private static Element DialogOf(Element panel)
    {
        var d = panel;
        for (var x = panel.Parent; x != null && x.BlocksInput; x = x.Parent) d = x;
        return d;
    }

    /// <summary>The topmost shown dialog panel (the last shown input-shielding element in drawing order), or null.</summary>
    public Element? TopDialogPanel()
    {
        if (topPanelVersion != Version)
        {
            topPanelVersion = Version;
            var best = (Element?)null;
            int bestLayer = -1, bestOrder = -1, order = 0;
            FindTop(Root, ref best, ref bestLayer, ref bestOrder, ref order);
            topPanel = best;
        }
        return topPanel;
    }

    private void FindTop(Element e, ref Element? best, ref int bestLayer, ref int bestOrder, ref int order)
    {
        if (!e.Shown) return;
        order++;
        if (e.BlocksInput)
        {
            var layer = Layers.IndexOf(e.EffectiveLayer);
            if (layer > bestLayer || layer == bestLayer && order > bestOrder)
                (best, bestLayer, bestOrder) = (e, layer, order);
        }
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) FindTop(children[i], ref best, ref bestLayer, ref bestOrder, ref order);
    }

    /// <summary>
    /// Gives a dialog that came up the focus (its first field, else its main control, else its first
    /// stop) and gives it back to what had it once the dialog is gone.
    /// </summary>
    internal void FollowDialogs()
    {
        if (followedVersion == Version) return;
        followedVersion = Version;
        var panel = TopDialogPanel();
        ShowCapsWhereKeysAct(panel);
        var restore = (Element?)null;
        var popped = false;
        while (focusStack.Count > 0 && !focusStack[^1].panel.ShownInTree)
        {
            restore = focusStack[^1].before;
            focusStack.RemoveAt(focusStack.Count - 1);
            popped = true;
        }
        if (panel != null && (focusStack.Count == 0 || focusStack[^1].panel != panel))
        {
            if (Focused is { Input: not null, ShownInTree: true } && !IsWithin(Focused, panel)) answerGuardUntil = Clock.Now + AnswerGuard;
            focusStack.Add((panel, popped ? restore : Focused));
            if (Focused == null || !IsWithin(Focused, panel)) Focus(FirstFocus(panel));
        }
        else if (popped) Focus(restore is { ShownInTree: true } ? restore : null);
    }

    /// <summary>A key's name on a cap: it shows only while that key reaches the control it sits on.</summary>
    internal void AddKeyCap(Element cap) => keyCaps.Add(cap);

    /// <summary>
    /// Keys go only as far as the topmost dialog, and reach the views only when no dialog is up
    /// (<see cref="KeyDown"/>): a cap beneath a dialog would name a key that does nothing there.
    /// </summary>
    private void ShowCapsWhereKeysAct(Element? panel)
    {
        var top = panel == null ? null : DialogOf(panel);
        for (var i = 0; i < keyCaps.Count; i++)
        {
            var cap = keyCaps[i];
            cap.SetShown(top == null ? !InDialog(cap) : IsWithin(cap, top));
        }
    }

    private static bool InDialog(Element e)
    {
        for (var x = e.Parent; x != null; x = x.Parent)
            if (x.BlocksInput) return true;
        return false;
    }

    /// <summary>
    /// Where a dialog's focus starts: its first field, else the control Enter presses, else its first
    /// stop that is no way out. Enter presses the focused control, so a way out built first (a leave
    /// or a decline) must never be where the focus lands by itself: it is reached by Tab or its key.
    /// </summary>
    private static Element? FirstFocus(Element panel)
    {
        var keys = panel.TryGet<DialogKeys>();
        var field = FirstStop(panel, fieldsOnly: true, keys);
        if (field != null) return field;
        if (keys?.EnterPresses is { ShownInTree: true } main) return main;
        return FirstStop(panel, fieldsOnly: false, keys);
    }

    private static Element? FirstStop(Element e, bool fieldsOnly, DialogKeys? keys)
    {
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Shown) continue;
            if (IsStop(c) && (!fieldsOnly || c.Input != null) && keys?.IsWayOut(c) != true) return c;
            if (FirstStop(c, fieldsOnly, keys) is { } inner) return inner;
        }
        return null;
    }

    private static bool IsStop(Element e) => e.Focusable && !e.BlocksInput && e.TakesInput;

    /// <summary>Moves the focus to the next (or previous) stop of the topmost dialog panel, in reading order, round the end.</summary>
    public void FocusNext(bool backwards = false)
    {
        var scope = TopDialogPanel() ?? Root;
        var stops = new List<Element>();
        CollectStops(scope, stops);
        if (stops.Count == 0) return;
        // Reading order, as the eye goes: rows from the top, each from the left; tree order breaks ties.
        var order = stops.Select((e, i) => (e, i)).OrderBy(x => Row(x.e)).ThenBy(x => x.e.Rect.X).ThenBy(x => x.i).Select(x => x.e).ToList();
        var at = Focused == null ? -1 : order.IndexOf(Focused);
        var next = at < 0 ? (backwards ? order.Count - 1 : 0) : (at + (backwards ? order.Count - 1 : 1)) % order.Count;
        Focus(order[next]);
    }

    private const float RowBand = 40;

    private static int Row(Element e) => (int)((e.Rect.Y + e.Rect.H / 2) / RowBand);

    private void CollectStops(Element e, List<Element> stops)
    {
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.Shown) continue;
            if (c == Focused || IsStop(c)) stops.Add(c);
            CollectStops(c, stops);
        }
    }

    /// <summary>
    /// Acts on an element as a tap at its centre would: the press and tap handlers of what takes
    /// input there, the element or a mark it holds. A dialog shown above it still shields it; a
    /// neighbour overlapping it (as hand cards do) does not take its key. Returns whether anything
    /// took the tap.
    /// </summary>
    public bool Activate(Element e)
    {
        if (!e.ShownInTree) return false;
        var hit = HitTest(e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H / 2);
        if (hit != null && hit.BlocksInput && !IsWithin(e, hit)) return false;
        if (hit == null || !IsWithin(hit, e)) hit = e;
        if (!hit.TakesInput || hit.BlocksInput) return false;
        e = hit;
        MarkDirty();
        if (e.HasEventTrigger)
            foreach (var c in e.Components.ToArray())
                if (c is IPressHandler p) p.OnPress();
        if (e.ShownInTree)
            foreach (var c in e.Components.ToArray())
                if (c is ITapHandler t) t.OnTap();
        return true;
    }

    private bool TakeBack()
    {
        var b = backPending;
        backPending = false;
        return b;
    }
}

namespace Fourhand.Client.Engine;

/// <summary>The scene's palette and the few shapes every view is made of, so all views look alike.</summary>
public static class Look
{
    public static readonly Rgba Felt = Rgba.Hex(0x1f6b46);
    public static readonly Rgba FeltDark = Rgba.Hex(0x154d32);
    public static readonly Rgba Lobby = Rgba.Hex(0x23324a);
    public static readonly Rgba LobbyDark = Rgba.Hex(0x18233a);
    public static readonly Rgba Header = Rgba.Hex(0x111a2b, 235);
    public static readonly Rgba Panel = Rgba.Hex(0xf6f1e7);
    public static readonly Rgba PanelEdge = Rgba.Hex(0xc9b68a);
    public static readonly Rgba Ink = Rgba.Hex(0x1d1d1f);
    public static readonly Rgba InkSoft = Rgba.Hex(0x5b5b66);
    public static readonly Rgba Light = Rgba.Hex(0xf4f4f4);
    public static readonly Rgba Gold = Rgba.Hex(0xf2c14e);
    public static readonly Rgba Accent = Rgba.Hex(0x2e86de);
    public static readonly Rgba Good = Rgba.Hex(0x3fae5a);
    public static readonly Rgba Danger = Rgba.Hex(0xc94a3f);
    public static readonly Rgba Dim = Rgba.Hex(0x000000, 150);
    public static readonly Rgba Field = Rgba.Hex(0xffffff);

    public const float Full = 0;

    /// <summary>A child placed relative to its parent's top-left corner.</summary>
    public static Element At(Element parent, string name, float dx, float dy, float w, float h)
    {
        var e = parent.Add(name);
        e.Rect = new Rect(parent.Rect.X + dx, parent.Rect.Y + dy, w, h);
        return e;
    }

    public static Element Box(Element parent, string name, float dx, float dy, float w, float h, Rgba fill, float radius = 0)
    {
        var e = At(parent, name, dx, dy, w, h);
        e.Fill = fill;
        e.CornerRadius = radius;
        return e;
    }

    public static Element Label(Element parent, string name, float dx, float dy, float w, float h, string text,
        float size = 20, Rgba? color = null, TextAlign align = TextAlign.Left, bool wrap = false)
    {
        var e = At(parent, name, dx, dy, w, h);
        e.Text = text;
        e.TextStyle = new TextStyle(size, color ?? Ink, align, wrap);
        return e;
    }

    public enum ButtonKind { Primary, Secondary, Danger, Quiet }

    public static Element Button(Element parent, string name, float dx, float dy, float w, float h, string caption,
        ButtonKind kind = ButtonKind.Primary, float size = 20)
    {
        var e = At(parent, name, dx, dy, w, h);
        (e.Fill, var ink) = kind switch
        {
            ButtonKind.Primary => (Accent, Light),
            ButtonKind.Danger => (Danger, Light),
            ButtonKind.Quiet => (Rgba.Hex(0xffffff, 40), Light),
            _ => (Rgba.Hex(0xe4ddcc), Ink),
        };
        e.CornerRadius = Math.Min(12, h / 2);
        e.Text = caption;
        e.TextStyle = new TextStyle(size, ink, TextAlign.Center);
        e.Hoverable = true;
        return e;
    }

    /// <summary>
    /// A modal dialog: a full-canvas dimmer that shields the view beneath, with a centred panel.
    /// Returns the dimmer (show or hide it) and the panel (put the content in it). Hidden at start.
    /// </summary>
    public static (Element dialog, Element panel) Dialog(Element parent, string name, float w, float h, string title = "")
    {
        var dialog = parent.Add(name);
        dialog.Rect = new Rect(0, 0, Scene.Width, Scene.Height);
        dialog.Fill = Dim;
        dialog.BlocksInput = true;
        dialog.Layer = "Dialogs";
        dialog.Hide();
        var panel = dialog.Add("panel");
        panel.Rect = new Rect((Scene.Width - w) / 2, (Scene.Height - h) / 2, w, h);
        panel.Fill = Panel;
        panel.CornerRadius = 18;
        panel.Border = PanelEdge;
        panel.BorderWidth = 2;
        panel.BlocksInput = true;
        if (title.Length > 0) Label(panel, "title", 28, 18, w - 100, 40, title, 28, Ink);
        return (dialog, panel);
    }

    /// <summary>The round close control in a panel's top-right corner.</summary>
    public static Element CloseButton(Element panel, string name = "close")
    {
        var e = At(panel, name, panel.Rect.W - 56, 14, 40, 40);
        e.Fill = Rgba.Hex(0xe4ddcc);
        e.CornerRadius = 20;
        e.Text = "×";
        e.TextStyle = new TextStyle(28, Ink, TextAlign.Center);
        e.Hoverable = true;
        e.HasEventTrigger = true;
        // Escape reaches it; a Tab stop on the corner would only be in the way.
        e.Focusable = false;
        return e;
    }

    /// <summary>
    /// The keys of a dialog panel: Enter presses main (else yes), Y and N the answers, Escape close.
    /// Each control shows its key on a small cap at its top-right corner.
    /// </summary>
    public static DialogKeys Keys(Element panel, Element? main = null, Element? yes = null, Element? no = null, Element? close = null)
    {
        if (yes != null) KeyHint(yes, "Y");
        if (no != null) KeyHint(no, "N");
        if (main != null && main != yes) KeyHint(main, "Enter");
        if (close != null) KeyHint(close, "Esc");
        return panel.AddComponent(new DialogKeys { main = main, yes = yes, no = no, close = close });
    }

    public static readonly Rgba KeyCap = Rgba.Hex(0x2b3345);

    /// <summary>A key's name on a small dark cap over the control's top-right corner, shown while that key reaches the control.</summary>
    public static Element KeyHint(Element control, string key)
    {
        var w = key.Length == 1 ? 22 : 8 + 8.5f * key.Length;
        var hint = At(control, "keyHint", control.Rect.W - w + 6, -9, w, 20);
        hint.Fill = KeyCap;
        hint.CornerRadius = 6;
        hint.Text = key;
        hint.TextStyle = new TextStyle(13, Light, TextAlign.Center);
        control.Scene.AddKeyCap(hint);
        return hint;
    }

    public static Element InputBox(Element parent, string name, float dx, float dy, float w, float h, string placeholder, int maxLength)
    {
        var e = At(parent, name, dx, dy, w, h);
        e.Fill = Field;
        e.CornerRadius = 8;
        e.Border = PanelEdge;
        e.BorderWidth = 2;
        e.TextStyle = new TextStyle(24, Ink);
        e.Input = new InputField { Placeholder = placeholder, MaxLength = maxLength };
        return e;
    }
}

namespace Fourhand.Client.Engine;

/// <summary>
/// The keys of one dialog panel: Enter presses the main control, Y and N the answers of a question,
/// Escape the closing control. Each acts as a tap on that control would.
/// </summary>
public sealed class DialogKeys : Component, IKeyHandler
{
    public Element? main;
    public Element? yes;
    public Element? no;
    public Element? close;

    /// <summary>What Enter presses: the main control, else the yes answer; never a way out.</summary>
    public Element? EnterPresses => main ?? yes;

    /// <summary>A decline or a close: pressed by its own key or a deliberate Tab, never by Enter unasked.</summary>
    public bool IsWayOut(Element e) => (e == no || e == close) && e != EnterPresses;

    public bool OnKey(Key key) => key switch
    {
        Key.Enter => Press(EnterPresses),
        Key.Yes => Press(yes),
        Key.No => Press(no),
        Key.Back => Press(close),
        _ => false,
    };

    private bool Press(Element? e) => e != null && Scene.Activate(e);
}

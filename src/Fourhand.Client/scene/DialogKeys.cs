namespace Fourhand.Client.Scene;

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

    public bool OnKey(Key key) => key switch
    {
        Key.Enter => Press(main ?? yes),
        Key.Yes => Press(yes),
        Key.No => Press(no),
        Key.Back => Press(close),
        _ => false,
    };

    private bool Press(Element? e) => e != null && Scene.Activate(e);
}

using Fourhand.Client.Scene;

namespace Fourhand.Client.Table;

/// <summary>
/// The table's own keys, taken when no dialog is up: 1 to 8 tap that hand place, Left and Right
/// choose a card for Enter, C opens the chat, S the score sheet, L shows the last trick while held.
/// </summary>
public sealed class TableKeys : Component, IKeyHandler
{
    /// <summary>The hand places, in hand order.</summary>
    public List<Element> cards = [];
    public Element chatButton = null!;
    public Element? scoreButton;

    /// <summary>Shows the last trick while the key is held; false hides it again.</summary>
    public Action<bool>? lastTrick;

    public bool OnKey(Key key)
    {
        if (key.Place() is > 0 and var place && place <= cards.Count)
            return Scene.Activate(cards[place - 1]);
        switch (key)
        {
            case Key.Left: return Choose(-1);
            case Key.Right: return Choose(+1);
            case Key.Chat: return Scene.Activate(chatButton);
            case Key.Score: return scoreButton != null && Scene.Activate(scoreButton);
            case Key.LastTrick or Key.LastTrickReleased when lastTrick != null:
                lastTrick(key == Key.LastTrick);
                return true;
            default: return false;
        }
    }

    /// <summary>
    /// Moves the keyboard's choice to the next hand place that way, from the chosen one or from the
    /// edge: the next playable one while any is, else the next shown one.
    /// </summary>
    private bool Choose(int step)
    {
        var anyPlayable = cards.Exists(Playable);
        var at = Scene.Focused is { } f ? cards.IndexOf(f) : -1;
        var i = at < 0 ? (step > 0 ? -1 : cards.Count) : at;
        for (i += step; i >= 0 && i < cards.Count; i += step)
            if (cards[i].ShownInTree && (!anyPlayable || Playable(cards[i])))
            {
                Scene.Focus(cards[i]);
                return true;
            }
        return at >= 0;
    }

    private static bool Playable(Element place) => place.ShownInTree && place.TryGet<Cards.PutCardAction>() is { canMove: true };
}

/// <summary>F1 opens the help panel, from either view.</summary>
public sealed class HelpKey : Component, IKeyHandler
{
    public Element helpDialog = null!;

    public bool OnKey(Key key)
    {
        if (key != Key.Help) return false;
        helpDialog.Show();
        return true;
    }
}

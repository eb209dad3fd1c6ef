using Fourhand.Client.Engine;
using Fourhand.Client.Session;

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

    /// <summary>The free-seat buttons by seat: while he sits nowhere, 1 to 4 ask for that seat.</summary>
    public List<Element> freeSeats = [];
    public Element? scoreButton;

    /// <summary>Shows the last trick while the key is held; false hides it again.</summary>
    public Action<bool>? lastTrick;

    public bool OnKey(Key key)
    {
        if (key.Place() is > 0 and var place && place <= cards.Count)
        {
            if (place <= freeSeats.Count && freeSeats[place - 1].ShownInTree && !cards[place - 1].ShownInTree)
                return Scene.Activate(freeSeats[place - 1]);
            return Scene.Activate(cards[place - 1]);
        }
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
    /// Moves the keyboard's choice to the next card that way, round the ends: among the playable
    /// cards while any is, else among the shown ones. It starts from the chosen card, or from the
    /// place last chosen when that card has left the hand, else from the edge, so the first press
    /// of a new turn always lands on a card that can be played.
    /// </summary>
    private bool Choose(int step)
    {
        var anyPlayable = cards.Exists(Playable);
        bool Allowed(Element c) => c.ShownInTree && (!anyPlayable || Playable(c));
        var focused = Scene.Focused is { } f ? cards.IndexOf(f) : -1;
        if (focused >= 0) lastChosen = focused;
        // The next card after the chosen one; with none chosen, the place last chosen itself, or the edge.
        var i = focused >= 0 ? focused
            : lastChosen >= 0 && lastChosen < cards.Count ? lastChosen - step
            : step > 0 ? -1 : cards.Count;
        for (var n = 0; n < cards.Count; n++)
        {
            i = ((i + step) % cards.Count + cards.Count) % cards.Count;
            if (Allowed(cards[i]))
            {
                lastChosen = i;
                Scene.Focus(cards[i]);
                return true;
            }
        }
        return false;
    }

    private int lastChosen = -1;

    private static bool Playable(Element place) => place.ShownInTree && place.TryGet<IPlayable>() is { Playable: true };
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

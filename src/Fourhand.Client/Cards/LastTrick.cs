using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// The last trick taken in the round, remembered from the cards the table has shown, and the view
/// that shows it: four cards in their seats' table places. Nothing of it goes on the wire.
/// </summary>
public sealed class LastTrick : Component, IGlance
{
    public Element view = null!;

    /// <summary>The view's card of each seat, index seat - 1.</summary>
    public List<Element> cards = [];

    private readonly Picture?[] current = new Picture?[4];
    private readonly Picture?[] last = new Picture?[4];
    private bool any;

    public bool IsShown => view.Shown;

    public void Played(int spot, Picture face)
    {
        if (spot is >= 1 and <= 4) current[spot - 1] = face;
    }

    /// <summary>The trick on the table is taken: it becomes the last trick.</summary>
    public void Taken()
    {
        Array.Copy(current, last, 4);
        Array.Clear(current);
        any = true;
        if (view.Shown) Fill();
    }

    /// <summary>A new round or a new table: no trick has been taken yet.</summary>
    public void Clear()
    {
        Array.Clear(current);
        Array.Clear(last);
        any = false;
        view.Hide();
    }

    /// <summary>Shows the last trick; false when none has been taken this round.</summary>
    public bool Show()
    {
        if (!any) return false;
        Fill();
        view.Show();
        return true;
    }

    public void Hide() => view.Hide();

    public void Toggle()
    {
        if (view.Shown) Hide();
        else Show();
    }

    private void Fill()
    {
        var seats = Element.Get<SeatPlaces>();
        for (var seat = 1; seat <= cards.Count; seat++)
        {
            var card = cards[seat - 1];
            card.Rect = seats.MoveHome(seat);
            card.Picture = last[seat - 1];
            card.SetShown(last[seat - 1] != null);
        }
    }
}

/// <summary>
/// A trick pile shows the last trick: while it is held, or from a tap until the next tap.
/// </summary>
public sealed class LastTrickShow : Component, IPressHandler, ITapHandler
{
    public const double Held = 0.35;

    public Element gameController = null!;
    private double pressedAt;
    private bool wasShown;

    public void OnPress()
    {
        var trick = gameController.Get<LastTrick>();
        wasShown = trick.IsShown;
        pressedAt = Scene.Clock.Now;
        trick.Show();
    }

    public void OnTap()
    {
        var trick = gameController.Get<LastTrick>();
        if (wasShown || Scene.Clock.Now - pressedAt >= Held) trick.Hide();
    }
}

/// <summary>A tap on the shown last trick puts it away.</summary>
public sealed class LastTrickHide : Component, ITapHandler
{
    public Element gameController = null!;

    public void OnTap() => gameController.Get<LastTrick>().Hide();
}

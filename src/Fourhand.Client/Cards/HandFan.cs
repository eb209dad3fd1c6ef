using Fourhand.Client.Engine;

namespace Fourhand.Client.Cards;

/// <summary>
/// Lays the hand out: the cards it holds side by side and centred, whatever their places; a dealt
/// card glides in from the table, the others close up when one leaves; a playable card is outlined
/// and lifts a little under the pointer; the card the keyboard has chosen stands well out. The pad under a lifted card keeps the pointer on it.
/// </summary>
public sealed class HandFan : Component, IFrameHandler
{
    /// <summary>How far the card the keyboard has chosen stands out of the hand: plain at a glance.</summary>
    public const float Lift = 34;

    /// <summary>The layer of the chosen card: the seats', drawn after them, so nothing of the seat hides it.</summary>
    public const string ChosenLayer = "Seats";

    /// <summary>How far a playable card lifts under the pointer.</summary>
    public const float HoverLift = 18;
    public const double Glide = 0.25, DealGlide = 0.35, DealStagger = 0.04;

    public List<Element> places = [];
    public List<Element> pads = [];
    public List<Element> outlines = [];

    /// <summary>The top of a resting card, the distance between two cards, a card's size.</summary>
    public float top, step, width, height;

    /// <summary>Where a dealt card comes from.</summary>
    public float dealX, dealY;

    private bool[] wasShown = [];

    public void OnFrame()
    {
        if (!Element.ShownInTree) return;
        if (wasShown.Length != places.Count) wasShown = new bool[places.Count];
        var count = 0;
        foreach (var p in places) if (p.Shown) count++;
        var x0 = (Fourhand.Client.Engine.Scene.Width - ((count - 1) * step + width)) / 2;
        var hovered = Scene.Hovered;
        var k = 0;
        var dealt = 0;
        for (var i = 0; i < places.Count; i++)
        {
            var place = places[i];
            if (!place.Shown)
            {
                wasShown[i] = false;
                pads[i].Hide();
                continue;
            }
            var playable = place.Get<PutCardAction>().canMove;
            outlines[i].SetShown(playable);
            var chosen = Scene.Focused == place;
            // Lifted that far it reaches the player's own seat: the chosen card stands in front of it.
            place.Layer = chosen ? ChosenLayer : null;
            var lift = chosen ? Lift : playable && (hovered == place || hovered == pads[i]) ? HoverLift : 0;
            var lifted = lift > 0;
            var x = x0 + k++ * step;
            var y = top - lift;
            if (!wasShown[i])
            {
                place.MoveBy(dealX - place.Rect.X, dealY - place.Rect.Y);
                Scene.Tweens.MoveTo(place, x, y, DealGlide, delay: dealt++ * DealStagger);
            }
            else
            {
                var (dx, dy) = Scene.Tweens.Destination(place) ?? (place.Rect.X, place.Rect.Y);
                if (dx != x || dy != y)
                {
                    // A lift follows the pointer at once; a card changing its place glides.
                    if (dx == x && !Scene.Tweens.IsMoving(place)) place.MoveBy(0, y - place.Rect.Y);
                    else Scene.Tweens.MoveTo(place, x, y, Glide);
                }
            }
            wasShown[i] = true;
            pads[i].Rect = new Rect(x, top + height - lift, width, Math.Max(lift, 1));
            pads[i].SetShown(lifted);
        }
    }
}

/// <summary>Passes a tap on the pad under a lifted card to the card's play control.</summary>
public sealed class HandPad : Component, ITapHandler
{
    public Element place = null!;

    public void OnTap() => place.Get<PutCardAction>().OnTap();
}

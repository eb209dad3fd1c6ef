using Fourhand.Client.Scene;

namespace Fourhand.Client.Cards;

/// <summary>
/// Lifts a playable hand place a little while the pointer is over it. The pad stays where the
/// card's lower edge was, so the pointer does not fall off a card it has just lifted.
/// </summary>
public sealed class HandLift : Component, IFrameHandler
{
    public const float Lift = 18;

    public Element pad = null!;
    private bool lifted;

    public void OnFrame()
    {
        var hovered = Scene.Hovered;
        var want = Element.ShownInTree && Element.Get<PutCardAction>().canMove && (hovered == Element || hovered == pad);
        if (want == lifted) return;
        lifted = want;
        var dy = want ? -Lift : Lift;
        Move(Element, dy);
    }

    private void Move(Element e, float dy)
    {
        if (e == pad) return;
        e.Rect = e.Rect.Offset(0, dy);
        foreach (var c in e.Children) Move(c, dy);
    }
}

/// <summary>Passes a tap on the pad under a lifted card to the card's play control.</summary>
public sealed class HandPad : Component, ITapHandler
{
    public Element place = null!;

    public void OnTap() => place.Get<PutCardAction>().OnTap();
}

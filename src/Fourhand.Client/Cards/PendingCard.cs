using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// The player's own card between his tap and the server's word: it starts its glide to his table
/// place at the tap and lies there dimmed, marked as on its way, until "cardMovedG" settles it
/// there; refused, it goes back to his hand as playable as it was.
/// </summary>
public sealed partial class CardMovedGController : IRefusalListener
{
    /// <summary>One mark per table place, in seat order, over the card while it is on its way.</summary>
    public List<Element> pendingMarks = [];

    private Element? pendingHand;
    private int pendingSeat;
    private bool[] playableBefore = [], veiledBefore = [];

    /// <summary>The table place of the card on its way, if any.</summary>
    public Element? PendingPlace => pendingSeat == 0 ? null : moves[pendingSeat - 1];

    /// <summary>The player tapped this hand place's card: it sets off at once.</summary>
    public void Pending(Element handPlace)
    {
        var seats = Element.Get<SeatPlaces>();
        var own = seats.ownSeat;
        if (own is < 1 or > 4 || own > moves.Count) return;
        var hand = Element.Get<CardGivenPController>().cards;
        var veils = Element.Get<NotPutCardAbilityPController>().cardBlackouts;
        playableBefore = [.. hand.Select(c => c.Get<PutCardAction>().canMove)];
        veiledBefore = [.. veils.Select(v => v.Shown)];
        var place = moves[own - 1];
        // Last trick's card of this seat, still on its way to the pile, makes room at once.
        Scene.Tweens.Finish(place);
        pendingHand = handPlace;
        pendingSeat = own;
        place.Show();
        place.Picture = handPlace.Picture;
        place.Layer = sortingLayers[^1];
        var home = seats.MoveHome(own);
        var from = handPlace.Rect;
        place.MoveBy(from.X + (from.W - home.W) / 2 - place.Rect.X, from.Y + (from.H - home.H) / 2 - place.Rect.Y);
        Scene.Tweens.MoveTo(place, home.X, home.Y, Glide);
        if (own <= pendingMarks.Count) pendingMarks[own - 1].Show();
    }

    /// <summary>The server refused something while a card was on its way: the card goes back to the hand.</summary>
    public void Refused() => PutBack();

    /// <summary>Whether the server's move of seat with this face is the card on its way: then it only settles.</summary>
    private bool Settles(int seat, Picture sprite)
    {
        if (pendingSeat == 0 || seat != pendingSeat) return false;
        if (!ReferenceEquals(moves[seat - 1].Picture, sprite))
        {
            // The server played another card for him (his time ran out first): his own comes back.
            PutBack();
            return false;
        }
        Forget();
        return true;
    }

    private void PutBack()
    {
        if (pendingSeat == 0) return;
        var place = moves[pendingSeat - 1];
        place.Hide();
        Rest(place, Element.Get<SeatPlaces>().MoveHome(pendingSeat));
        var hand = Element.Get<CardGivenPController>().cards;
        var veils = Element.Get<NotPutCardAbilityPController>().cardBlackouts;
        pendingHand?.Show();
        for (var i = 0; i < hand.Count && i < playableBefore.Length; i++) hand[i].Get<PutCardAction>().canMove = playableBefore[i];
        for (var i = 0; i < veils.Count && i < veiledBefore.Length; i++) veils[i].SetShown(veiledBefore[i]);
        Forget();
    }

    /// <summary>Nothing is on its way any more (settled, or the table cleared).</summary>
    private void Forget()
    {
        if (pendingSeat >= 1 && pendingSeat <= pendingMarks.Count) pendingMarks[pendingSeat - 1].Hide();
        pendingSeat = 0;
        pendingHand = null;
    }
}

using System.Collections;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class CardMovedG : EventTo<CardMovedGController>;

/// <summary>
/// Draws a played card on the table place of the seat that played it: it glides there from the
/// seat, or from the hand for the player's own card. A taken trick lies a moment, then glides to
/// the taker's pile.
/// </summary>
public sealed partial class CardMovedGController : Component, IDataController, ITrickTaken
{
    public const double Glide = 0.3, TrickRest = 0.7, GatherGlide = 0.3;

    /// <summary>The table places in seat order: element spot - 1 faces seat spot.</summary>
    public List<Element> moves = [];

    /// <summary>Drawing layers by position in a trick; a later entry lies on top.</summary>
    public List<string> sortingLayers = [];

    private RoutineHandle? gathering;

    public List<Element> GetMoves() => moves;
    public List<string> GetSortingLayers() => sortingLayers;

    /// <summary>Every table place empties, the card on its way too: the table starts afresh.</summary>
    public void ClearMoves()
    {
        Forget();
        Clear();
    }

    private void Clear()
    {
        StopRoutine(gathering);
        var places = Element.Get<SeatPlaces>();
        for (var seat = 1; seat <= moves.Count; seat++)
        {
            var m = moves[seat - 1];
            if (m == PendingPlace) continue;
            m.Hide();
            Rest(m, places.MoveHome(seat));
        }
    }

    public void SetData(DataObject data)
    {
        // A new trick clears the table, but not the player's card already on its way to it.
        if (data.position == 1) Clear();
        else StopRoutine(gathering);
        var place = moves[data.spot - 1];
        var sprite = Element.Get<CardGivenPController>().cardSprites[data.deck - 1];
        var seats = Element.Get<SeatPlaces>();
        if (Settles(data.spot, sprite))
        {
            // Already there or gliding there since the tap: it only takes its place in the trick.
            place.Layer = sortingLayers[data.position - 1];
            Element.TryGet<LastTrick>()?.Played(data.spot, sprite);
            return;
        }
        var from = data.spot == seats.ownSeat ? FromHand(sprite) ?? seats.SeatRect(data.spot) : seats.SeatRect(data.spot);
        place.Show();
        place.Picture = sprite;
        place.Layer = sortingLayers[data.position - 1];
        var home = seats.MoveHome(data.spot);
        Scene.Tweens.Finish(place);
        place.MoveBy(from.X + (from.W - home.W) / 2 - place.Rect.X, from.Y + (from.H - home.H) / 2 - place.Rect.Y);
        Scene.Tweens.MoveTo(place, home.X, home.Y, Glide);
        Element.TryGet<LastTrick>()?.Played(data.spot, sprite);
    }

    /// <summary>
    /// The player's own card leaves his hand, also when the server played it for him as his time
    /// ran out: then the hand place still shows it, and it must go as after a play of his own.
    /// </summary>
    private Rect? FromHand(Picture sprite)
    {
        var cards = Element.Get<CardGivenPController>().cards;
        var shown = cards.Find(c => c.Shown && ReferenceEquals(c.Picture, sprite));
        if (shown != null)
        {
            shown.Hide();
            HandPlaces.ResetAfterPlay(Element);
            return shown.Rect;
        }
        return cards.Find(c => ReferenceEquals(c.Picture, sprite))?.Rect;
    }

    /// <summary>The trick on the table becomes the last trick, then glides to the taker's pile.</summary>
    public void TrickTaken(int seat)
    {
        Element.TryGet<LastTrick>()?.Taken();
        Gather(seat);
    }

    /// <summary>The trick just taken glides to the pile of seat, after a moment to see it whole.</summary>
    public void Gather(int seat)
    {
        StopRoutine(gathering);
        gathering = StartRoutine(GatherTo(seat));
    }

    private IEnumerator GatherTo(int seat)
    {
        yield return new WaitSeconds(TrickRest);
        var seats = Element.Get<SeatPlaces>();
        var pile = seats.PileHome(seat);
        for (var s = 1; s <= moves.Count; s++)
        {
            var m = moves[s - 1];
            if (!m.Shown || m == PendingPlace) continue;
            var home = seats.MoveHome(s);
            Scene.Tweens.MoveTo(m, pile.X + (pile.W - home.W) / 2, pile.Y + (pile.H - home.H) / 2, GatherGlide, Ease.InOutCubic,
                done: () =>
                {
                    m.Hide();
                    Rest(m, home);
                });
        }
    }

    private void Rest(Element m, Rect home)
    {
        Scene.Tweens.Finish(m);
        m.MoveBy(home.X - m.Rect.X, home.Y - m.Rect.Y);
    }
}

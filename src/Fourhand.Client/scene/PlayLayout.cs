using Fourhand.Client.Cards;
using Fourhand.Client.Table;

namespace Fourhand.Client.Scene;

/// <summary>
/// What the table view adds to the events: the last trick, the own-turn mark and the clearing of
/// a table left behind. Runs last and reaches into what the other layouts built.
/// </summary>
internal static class PlayLayout
{
    public static void Build(SceneRoots roots)
    {
        var view = roots.PlayGround;
        var c = roots.ControllerObject;

        c.AddComponent(LastTrickView(view, c));
        TurnBadge(view, c);
        c.AddComponent(new TableReset { playGround = view });
    }

    private static LastTrick LastTrickView(Element view, Element c)
    {
        var centre = TableLayout.CentreArea;
        // Raised by 8 and made 8 taller, so the lower edge stays on that of the centre area.
        var panel = Look.Box(view, "lastTrick", centre.X, centre.Y - 8, centre.W, centre.H + 8, Rgba.Hex(0x0d1a14, 225), 24);
        panel.Layer = "Hand";
        panel.Border = Look.Gold.WithAlpha(160);
        panel.BorderWidth = 2;
        Look.Label(panel, "title", 16, 6, 180, 26, "Последняя взятка", 16, Look.Gold);
        panel.AddComponent(new LastTrickHide { gameController = c });
        var cards = new List<Element>();
        // Seats count from 1 and lists from 0: seat 3 takes MovePlaces[2] and ends up as cards[2].
        // Keep this order, as the list carries no seat number.
        for (var seat = 1; seat <= 4; seat++)
        {
            var card = panel.Add("seat" + seat);
            card.Rect = CardsLayout.MovePlaces[seat - 1];
            card.Hide();
            cards.Add(card);
        }
        panel.Hide();
        return new LastTrick { view = panel, cards = cards };
    }

    /// <summary>On the bottom seat's upper edge, where the player's eyes go when his turn comes.</summary>
    private static void TurnBadge(Element view, Element c)
    {
        var seat = TableLayout.SeatAreas[SeatPlaces.Bottom];
        const float w = 120, h = 30;
        // Reaches from 24 above the seat's upper edge to 6 below it. For a seat at X = 400 and 480
        // wide, the badge starts at 400 + 180 = 580.
        var badge = Look.Label(view, "yourTurn", seat.X + (seat.W - w) / 2, seat.Y - h + 6, w, h, "Ваш ход", 17, Look.Ink, TextAlign.Center);
        badge.Fill = Look.Gold;
        badge.CornerRadius = h / 2;
        badge.Layer = "Seats";
        badge.AddComponent(new TurnMark { gameController = c });
        badge.Hide();
    }
}

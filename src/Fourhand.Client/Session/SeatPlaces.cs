using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// Where each seat sits on the screen. The table is turned so that the player's own seat is the
/// bottom place, his partner the top one and the opponents left and right; before he sits, seat 1
/// is at the bottom. Only the screen turns: seat numbers from the server keep indexing the seat
/// lists as they are, and this mapping moves the elements of each seat to its place.
/// </summary>
public sealed class SeatPlaces : Component
{
    public const int Bottom = 0, Left = 1, Top = 2, Right = 3;

    /// <summary>The player's own seat, 0 while he sits nowhere.</summary>
    public int ownSeat;

    /// <summary>
    /// Per seat (index seat - 1): the seat's area (its widget, free-seat button and turn glow; the
    /// dialogs it holds cover the canvas and stay), the bubble, the trick pile, the table place.
    /// </summary>
    public List<Element> areas = [], bubbles = [], piles = [], moves = [];

    /// <summary>Per place (index place): where the seat's pieces go.</summary>
    public Rect[] seatRects = [], bubbleRects = [], pileRects = [], moveRects = [];

    public int PlaceOf(int seat) => ((seat - (ownSeat is >= 1 and <= 4 ? ownSeat : 1)) % 4 + 4) % 4;

    public int SeatAt(int place) => (place + (ownSeat is >= 1 and <= 4 ? ownSeat : 1) - 1) % 4 + 1;

    /// <summary>The resting rectangle of seat's table place.</summary>
    public Rect MoveHome(int seat) => moveRects[PlaceOf(seat)];

    public Rect PileHome(int seat) => pileRects[PlaceOf(seat)];

    public Rect SeatRect(int seat) => seatRects[PlaceOf(seat)];

    public void SetOwnSeat(int seat)
    {
        ownSeat = seat is >= 1 and <= 4 ? seat : 0;
        Turn();
        seated?.Invoke();
    }

    /// <summary>What else tells things from the player's side (the score); called when his seat changes.</summary>
    public Action? seated;

    /// <summary>Moves every seat's pieces to the place the current own seat gives it.</summary>
    public void Turn()
    {
        for (var seat = 1; seat <= areas.Count; seat++)
        {
            var place = PlaceOf(seat);
            var area = areas[seat - 1];
            var r = seatRects[place];
            foreach (var piece in area.Children)
                if (!piece.BlocksInput) piece.MoveBy(r.X - area.Rect.X, r.Y - area.Rect.Y);
            area.Rect = r;
            var bubble = bubbles[seat - 1];
            bubble.Rect = bubbleRects[place];
            bubble.TextStyle = bubble.TextStyle with { Align = place == Right ? TextAlign.Right : TextAlign.Left };
            if (seat <= piles.Count) Put(piles[seat - 1], pileRects[place]);
            if (seat <= moves.Count)
            {
                Scene.Tweens.Finish(moves[seat - 1]);
                Put(moves[seat - 1], moveRects[place]);
            }
        }
    }

    private static void Put(Element e, Rect r) => e.MoveBy(r.X - e.Rect.X, r.Y - e.Rect.Y);
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

internal static class Seats
{
    /// <summary>The seat widget of seat spot; a seat outside 1 to 4 fails the event.</summary>
    public static ISeat Of(Element gameController, int spot) => gameController.Get<ISeats>().Seat(spot);
}

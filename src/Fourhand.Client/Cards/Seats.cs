using Fourhand.Client.Engine;
using Fourhand.Client.Table;

namespace Fourhand.Client.Cards;

internal static class Seats
{
    /// <summary>The seat widget of seat spot; a seat outside 1 to 4 fails the event.</summary>
    public static SpotController Of(Element gameController, int spot) =>
        gameController.Get<SpotSeizedGController>().spots[spot - 1].Get<SpotController>();
}

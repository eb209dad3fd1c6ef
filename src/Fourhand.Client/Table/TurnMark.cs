using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>"Ваш ход": shown while the player's own seat counts down, so his turn cannot be missed.</summary>
public sealed class TurnMark : Component, IFrameHandler
{
    public Element gameController = null!;

    public void OnFrame()
    {
        var own = gameController.Get<SeatPlaces>().ownSeat;
        Element.SetShown(own != 0 && gameController.Get<SpotSeizedGController>().Spot(own).Counting);
    }
}

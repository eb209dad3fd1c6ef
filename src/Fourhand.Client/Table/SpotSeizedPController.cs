/*
 * Runs when the player gets his seat: shows the chat button, turns off that seat's info, and
 * stores its number in SeatPlaces, where TurnAlert reads it.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotSeizedP : EventTo<SpotSeizedPController>;

/// <summary>The player's own request for a seat succeeded.</summary>
public sealed class SpotSeizedPController : Component, IDataController
{
    public Element messageButton = null!;

    public void SetData(DataObject data)
    {
        messageButton.Show();
        Element.Get<SpotSeizedGController>().DisableInfo(data.number);
        Element.Get<SeatPlaces>().SetOwnSeat(data.number);
    }
}

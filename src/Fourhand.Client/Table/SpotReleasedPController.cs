/*
 * Undoes what SpotSeizedPController set up: hides the chat button again and puts the own seat back
 * to 0, the value TableReset also uses for no seat.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotReleasedP : EventTo<SpotReleasedPController>;

/// <summary>The player has left his seat.</summary>
public sealed class SpotReleasedPController : Component, IDataController
{
    public Element messageButton = null!;
    public Element exitButton = null!;

    public void SetData(DataObject data)
    {
        messageButton.Hide();
        exitButton.Get<LeaveGameAction>().SetCanGive(false);
        Element.Get<SeatPlaces>().SetOwnSeat(0);
    }
}

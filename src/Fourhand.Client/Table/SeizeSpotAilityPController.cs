/*
 * Offers a free seat by showing its button, giving it the spot a tap will request, and disabling
 * the seat's widget through SpotSeizedGController.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SeizeSpotAbilityP : EventTo<SeizeSpotAilityPController>;

/// <summary>A seat is free: its free-seat button replaces its widget.</summary>
public sealed class SeizeSpotAilityPController : Component, IDataController
{
    public List<Element> spots = [];

    public void SetData(DataObject data)
    {
        // Numbers start at 1; 0 or one past the list throws.
        var button = spots[data.number - 1];
        button.Show();
        button.Get<SeizeSpotAction>().spot = data.spot;
        Element.Get<SpotSeizedGController>().DisableSpot(data.number);
    }

    public void DisableSpot(int number) => spots[number - 1].Hide();
}

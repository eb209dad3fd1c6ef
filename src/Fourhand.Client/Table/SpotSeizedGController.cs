using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotSeizedG : EventTo<SpotSeizedGController>;

/// <summary>A player sits down; its list is how every part of the table reaches a seat widget.</summary>
public sealed class SpotSeizedGController : Component, IDataController, ISeats
{
    /// <summary>The four seat widgets, seat n at index n - 1.</summary>
    public List<Element> spots = [];

    public List<Element> GetSpots() => spots;

    public void SetData(DataObject data)
    {
        var widget = spots[data.number - 1];
        widget.Show();
        widget.Get<SpotController>().SetData(data);
        Element.Get<SeizeSpotAilityPController>().DisableSpot(data.number);
    }

    public void DisableSpot(int number) => spots[number - 1].Hide();

    public void DisableInfo(int number) => Spot(number).DisableInfo();

    public void SetTime(int number, int time) => Spot(number).SetTime(time);

    public void SetPlayerGlassInfo(int spot, int glass) => Spot(spot).SetPlayerGlassInfo(glass);

    public SpotController Spot(int number) => spots[number - 1].Get<SpotController>();

    public IReadOnlyList<ISeat> All => [.. spots.Select(s => s.Get<SpotController>())];

    public ISeat Seat(int seat) => Spot(seat);
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeWonG : EventTo<StakeWonGController>;

/// <summary>A seat's player won the stake: the seat shows his new chips.</summary>
public sealed class StakeWonGController : Component, IDataController
{
    public void SetData(DataObject data)
    {
        Element.Get<ISeats>().SetPlayerGlassInfo(data.spot, data.glass);
        Element.TryGet<GameOver>()?.Settled(data.spot, true);
    }
}

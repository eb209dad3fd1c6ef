using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeLostG : EventTo<StakeLostGController>;

/// <summary>A seat's player lost the stake: the seat shows his new chips.</summary>
public sealed class StakeLostGController : Component, IDataController
{
    public void SetData(DataObject data)
    {
        Element.Get<ISeats>().SetPlayerGlassInfo(data.spot, data.glass);
        Element.TryGet<GameOver>()?.Settled(data.spot, false);
    }
}

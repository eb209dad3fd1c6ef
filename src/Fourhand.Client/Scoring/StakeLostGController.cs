using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client.Scoring;

/// <summary>A seat's player lost the stake: the seat shows his new chips.</summary>
public sealed class StakeLostGController : Component
{
    public void SetData(DataObject data)
    {
        Element.Get<SpotSeizedGController>().SetPlayerGlassInfo(data.spot, data.glass);
        Element.TryGet<GameOver>()?.Settled(data.spot, false);
    }
}

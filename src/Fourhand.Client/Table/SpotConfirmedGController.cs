using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotConfirmedGController : Component
{
    public void SetData(DataObject data) => Element.Get<SpotSeizedGController>().Spot(data.spot).SetStepMessage("Готов");
}

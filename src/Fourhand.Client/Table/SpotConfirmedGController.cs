/*
 * Shows "Готов" at the confirmed seat as a step message, which StepDone can clear before its time
 * runs out.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotConfirmedG : EventTo<SpotConfirmedGController>;

public sealed class SpotConfirmedGController : Component, IDataController
{
    public void SetData(DataObject data) => Element.Get<SpotSeizedGController>().Spot(data.spot).SetStepMessage("Готов");
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotTimedP : EventTo<SpotTimedPController>;

/// <summary>A seat's connection age; its indicator shows it at the next tick.</summary>
public sealed class SpotTimedPController : Component, IDataController
{
    public void SetData(DataObject data) => Element.Get<SpotSeizedGController>().SetTime(data.number, data.time);
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>A seat's connection age; its indicator shows it at the next tick.</summary>
public sealed class SpotTimedPController : Component
{
    public void SetData(DataObject data) => Element.Get<SpotSeizedGController>().SetTime(data.number, data.time);
}

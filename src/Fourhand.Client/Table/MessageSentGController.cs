using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>A chat text reaches the table: it shows in the sender's seat bubble, the own seat included.</summary>
public sealed class MessageSentGController : Component
{
    public void SetData(DataObject data) => Element.Get<SpotSeizedGController>().Spot(data.spot).SetMessage(data.text);
}

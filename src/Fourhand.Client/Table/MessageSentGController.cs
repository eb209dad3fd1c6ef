using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class MessageSentG : EventTo<MessageSentGController>;

/// <summary>A chat text reaches the table: it shows in the sender's seat bubble, the own seat included.</summary>
public sealed class MessageSentGController : Component, IDataController
{
    public void SetData(DataObject data) => Element.Get<SpotSeizedGController>().Spot(data.spot).SetMessage(data.text);
}

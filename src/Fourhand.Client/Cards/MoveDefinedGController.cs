using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class MoveDefinedG : EventTo<MoveDefinedGController>;

/// <summary>A seat is to move: its countdown starts.</summary>
public sealed class MoveDefinedGController : Component, IDataController
{
    public void SetData(DataObject data) => Seats.Of(Element, data.spot).SetTimer(data.time, Decision.Move);
}

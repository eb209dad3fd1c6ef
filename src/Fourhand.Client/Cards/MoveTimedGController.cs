using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class MoveTimedG : EventTo<MoveTimedGController>;

/// <summary>A seat has moved: its countdown stops and shows the time it had left.</summary>
public sealed class MoveTimedGController : Component, IDataController
{
    public void SetData(DataObject data)
    {
        var seat = Seats.Of(Element, data.spot);
        seat.StopTimer();
        seat.TimerSetted(data.time);
        Questions.Settled(Element, data.spot);
    }
}

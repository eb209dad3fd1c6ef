/*
 * Shows the seat in data.spot as cutting and starts its countdown from data.time.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class ShiftGivenG : EventTo<ShiftGivenGController>;

/// <summary>Names the seat that cuts the deck.</summary>
public sealed class ShiftGivenGController : Component, IDataController
{
    public void SetData(DataObject data)
    {
        var seat = Seats.Of(Element, data.spot);
        seat.SetStepMessage("Сдвигаю");
        // Questions.Settled switches on the seat's decision, and Cut is the case that closes the
        // cut dialog.
        seat.SetTimer(data.time, Decision.Cut);
    }
}

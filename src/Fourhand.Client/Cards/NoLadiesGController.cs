/*
 * Puts a fixed message on the seat widget that data.spot names; a spot outside 1 to 4 fails the
 * event.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class NoLadiesG : EventTo<NoLadiesGController>;

/// <summary>A seat has declared no queens.</summary>
public sealed class NoLadiesGController : Component, IDataController
{
    public void SetData(DataObject data) => Seats.Of(Element, data.spot).SetMessage("Нет дам");
}

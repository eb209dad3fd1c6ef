using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>A seat has declared no queens.</summary>
public sealed class NoLadiesGController : Component
{
    public void SetData(DataObject data) => Seats.Of(Element, data.spot).SetMessage("Нет дам");
}

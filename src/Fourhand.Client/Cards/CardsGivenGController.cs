using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>A new deal: the table is swept.</summary>
public sealed class CardsGivenGController : Component
{
    public void SetData(DataObject data) => Element.Get<CardMovedGController>().ClearMoves();
}

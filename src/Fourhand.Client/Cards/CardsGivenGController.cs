/*
 * SetData needs CardMovedGController on its own element: it clears the moves there first, then
 * calls Dealt on the INewDeal components beside it.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class CardsGivenG : EventTo<CardsGivenGController>;

/// <summary>A new deal: the table is swept.</summary>
public sealed class CardsGivenGController : Component, IDataController
{
    public void SetData(DataObject data)
    {
        Element.Get<CardMovedGController>().ClearMoves();
        foreach (var c in Element.Components)
            if (c is INewDeal d) d.Dealt();
    }
}

using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>The card put out is taken: its table place empties.</summary>
public sealed class ExchangeInGController : Component
{
    public void SetData(DataObject data)
    {
        Element.Get<CardMovedGController>().moves[data.exchangeSpot - 1].Hide();
        Questions.ExchangeTaken(Element, data.exchangeSpot);
    }
}

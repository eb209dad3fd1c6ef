using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class ExchangeInG : EventTo<ExchangeInGController>;

/// <summary>The card put out is taken: its table place empties.</summary>
public sealed class ExchangeInGController : Component, IDataController
{
    public void SetData(DataObject data)
    {
        Element.Get<CardMovedGController>().moves[data.exchangeSpot - 1].Hide();
        Questions.ExchangeTaken(Element, data.exchangeSpot);
        var own = Element.Get<SeatPlaces>().ownSeat;
        if (own == 0 || data.exchangeSpot is < 1 or > 4 || (own != data.exchangeSpot && (data.exchangeSpot + 1) % 4 + 1 != own)) return;
        // His pair's exchange is done: the card he gave is taken, and whoever of the pair he is, a card
        // now comes back into his hand: the one taken in, or his own trump.
        Element.Get<GivenAway>().Taken();
        Element.TryGet<CameIn>()?.Expect();
    }
}

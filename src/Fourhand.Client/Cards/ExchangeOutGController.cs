using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class ExchangeOutG : EventTo<ExchangeOutGController>;

/// <summary>A seat has put a card out for an exchange: it lies face down on that seat's table place.</summary>
public sealed class ExchangeOutGController : Component, IDataController
{
    /// <summary>The back of a card.</summary>
    public Picture skin = null!;

    public void SetData(DataObject data)
    {
        var table = Element.Get<CardMovedGController>();
        var place = table.moves[data.spot - 1];
        place.Show();
        place.Picture = skin;
        // Not part of a trick, so the seat rather than a position chooses the layer.
        place.Layer = table.sortingLayers[data.spot - 1];
        if (data.spot != Element.Get<SeatPlaces>().ownSeat) return;
        Element.Get<SingleTrumpGivenPController>().exchangeOutDialog.Hide();
        Element.Get<GivenAway>().Taken();
    }
}

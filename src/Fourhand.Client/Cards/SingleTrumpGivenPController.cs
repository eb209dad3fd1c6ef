/*
 * Opens the exchange-out dialog and loads the event's card into its picture and both answer
 * controls. Questions.Settled hides the dialog when the player's move countdown stops, and
 * RoundStartedGController hides it at a new round.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class SingleTrumpGivenP : EventTo<SingleTrumpGivenPController>;

/// <summary>The player holds a single trump and is offered to put it out.</summary>
public sealed class SingleTrumpGivenPController : Component, IDataController
{
    public Element exchangeOutDialog = null!;
    public Element exchangeOutCard = null!;
    public Element exchangeOutNoButton = null!;
    public Element exchangeOutButton = null!;

    public void SetData(DataObject data)
    {
        exchangeOutDialog.Show();
        // Deck counts from 1, so 1 picks cardSprites[0]; it chooses only the picture, while the
        // controls carry data.card.
        exchangeOutCard.Picture = Element.Get<CardGivenPController>().cardSprites[data.deck - 1];
        exchangeOutNoButton.Get<ExchangeOutAction>().card = data.card;
        var confirm = exchangeOutButton.Get<ExchangeOutAction>();
        confirm.card = data.card;
        confirm.number = data.number;
    }
}

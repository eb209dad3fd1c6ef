using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// Gives a card in an exchange. On a mark exchange is 1 and the card is the marked one; on the
/// dialog's declining control exchange is another value and the card is whatever it holds.
/// </summary>
public sealed class ExchangeInAction : Component, ITapHandler
{
    public int exchange = 1;
    public Element transport = null!;
    public Element gameController = null!;
    public Element exchangeInShowButton = null!;
    public Element exchangeInDialog = null!;
    public int card;
    public int number;

    public void SetCard(int c) => card = c;
    public void SetNumber(int n) => number = n;

    public void OnTap()
    {
        if (exchange == 1)
        {
            var cards = gameController.Get<CardGivenPController>().cards;
            if (!HandPlaces.Valid(cards, number, Scene.Log, "exchange-in")) return;
            gameController.Get<GivenAway>().Give(cards[number - 1]);
            exchangeInShowButton.Get<ExchangeInShow>().ClearExchange();
        }
        else exchangeInDialog.Hide();
        transport.Get<Transport>().SetActionParams(new ActionParams()
            .Add("exchange", exchange.ToString(CultureInfo.InvariantCulture))
            .Add("card", card)
            .Add("action", "exchangeIn"));
    }
}

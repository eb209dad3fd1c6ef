using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>An answer control of the exchange-out dialog; out1 1 puts the offered card out.</summary>
public sealed class ExchangeOutAction : Component, ITapHandler
{
    public int out1;
    public Element transport = null!;
    public Element gameController = null!;
    public Element exchangeOutDialog = null!;
    public int card;
    public int number;

    public void SetCard(int c) => card = c;
    public void SetNumber(int n) => number = n;

    public void OnTap()
    {
        exchangeOutDialog.Hide();
        if (out1 == 1)
        {
            var cards = gameController.Get<CardGivenPController>().cards;
            // The place came from the server; a bad one ends the tap here and sends nothing.
            if (!HandPlaces.Valid(cards, number, Scene.Log, "exchange-out")) return;
            gameController.Get<GivenAway>().Give(cards[number - 1]);
        }
        transport.Get<Transport>().SetActionParams(new ActionParams()
            .Add("card", card)
            .Add("out", out1.ToString(CultureInfo.InvariantCulture))
            .Add("action", "exchangeOut"));
    }
}

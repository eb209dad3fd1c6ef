using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>The control of the exchange-in dialog that marks the cards the player may give.</summary>
public sealed class ExchangeInShow : Component, ITapHandler
{
    /// <summary>One mark per hand place, in hand order.</summary>
    public List<Element> exchangeIns = [];
    public Element exchangeInDialog = null!;
    public List<CardObject> cards = [];

    public void SetCards(List<CardObject> cs) => cards = cs;

    public void ClearExchange()
    {
        foreach (var mark in exchangeIns) mark.Hide();
    }

    public void OnTap()
    {
        exchangeInDialog.Hide();
        foreach (var c in cards)
        {
            if (!HandPlaces.Valid(exchangeIns, c.number, Scene.Log, "exchange-in")) return;
            var mark = exchangeIns[c.number - 1];
            mark.Show();
            var action = mark.Get<ExchangeInAction>();
            action.card = c.card;
            action.number = c.number;
        }
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class ExchangeOutP : EventTo<ExchangeOutPController>;

/// <summary>The partner put a card out: the player is asked for one in return.</summary>
public sealed class ExchangeOutPController : Component, IDataController
{
    public Element exchangeInDialog = null!;
    public Element exchangeInShowButton = null!;

    public void SetData(DataObject data)
    {
        exchangeInDialog.Show();
        exchangeInShowButton.Get<ExchangeInShow>().cards = data.cards;
    }
}

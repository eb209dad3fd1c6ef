using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class CardGivenP : EventTo<CardGivenPController>;

/// <summary>
/// Puts a dealt card into the hand. The hand places and the face pictures live here, and
/// every card controller reads them from this one component.
/// </summary>
public sealed class CardGivenPController : Component, IDataController
{
    /// <summary>The hand places: element i is hand place i + 1.</summary>
    public List<Element> cards = [];

    /// <summary>The faces: element deck - 1 is picture number deck.</summary>
    public List<Picture> cardSprites = [];

    public List<Element> GetCards() => cards;
    public List<Picture> GetCardSprites() => cardSprites;

    public void SetData(DataObject data)
    {
        var place = cards[data.number - 1];
        place.Show();
        place.Picture = cardSprites[data.deck - 1];
        place.Get<PutCardAction>().card = data.card;
        Element.TryGet<CameIn>()?.Given(data.number);
    }
}

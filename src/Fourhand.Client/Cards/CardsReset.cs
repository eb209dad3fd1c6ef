using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>What the cards leave on a table the player leaves: the hand, the table places, the questions and the last trick.</summary>
public sealed class CardsReset : Component, ITableClear
{
    public void ClearTable()
    {
        var c = Element;
        foreach (var place in c.Get<CardGivenPController>().cards)
        {
            Scene.Tweens.Finish(place);
            place.Hide();
        }
        HandPlaces.ResetAfterPlay(c);
        Questions.ExchangeInSettled(c);
        c.Get<CardMovedGController>().ClearMoves();
        c.Get<ShuffleCardsAbilityPController>().Close();
        c.Get<ShiftDeckAbilityPController>().Close();
        c.TryGet<LastTrick>()?.Clear();
        c.TryGet<CameIn>()?.Clear();
        c.Get<GivenAway>().Taken();
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class PutCardAbilityP : EventTo<PutCardAbilityPContoller>;

/// <summary>The server allows one hand place to be played.</summary>
public sealed class PutCardAbilityPContoller : Component, IDataController
{
    public void SetData(DataObject data) =>
        Element.Get<CardGivenPController>().cards[data.number - 1].Get<PutCardAction>().canMove = true;
}

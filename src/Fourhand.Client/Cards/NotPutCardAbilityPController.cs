using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class NotPutCardAbilityP : EventTo<NotPutCardAbilityPController>;

/// <summary>Veils a hand place whose card may not be played now.</summary>
public sealed class NotPutCardAbilityPController : Component, IDataController
{
    /// <summary>One veil per hand place, in hand order.</summary>
    public List<Element> cardBlackouts = [];

    public List<Element> GetBlackouts() => cardBlackouts;

    public void SetData(DataObject data) => cardBlackouts[data.number - 1].Show();
}

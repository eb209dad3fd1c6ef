using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class SeizeGameAbilityP : EventTo<SeizeGameAbilityPController>;

/// <summary>A seat of a listed table is free again.</summary>
public sealed class SeizeGameAbilityPController : Component, IDataController
{
    public void SetData(DataObject data) => Element.Get<GameCreatedAController>().SetNotSeized(data.game, data.spot);
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>A seat of a listed table is free again.</summary>
public sealed class SeizeGameAbilityPController : Component
{
    public void SetData(DataObject data) => Element.Get<GameCreatedAController>().SetNotSeized(data.game, data.spot);
}

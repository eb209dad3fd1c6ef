using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class SpotSeizedA : EventTo<SpotSeizedAController>;

/// <summary>Someone took a seat at a listed table.</summary>
public sealed class SpotSeizedAController : Component, IDataController
{
    public void SetData(DataObject data) => Element.Get<GameCreatedAController>().SetSeized(data.game, data.spot);
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>Someone took a seat at a listed table.</summary>
public sealed class SpotSeizedAController : Component
{
    public void SetData(DataObject data) => Element.Get<GameCreatedAController>().SetSeized(data.game, data.spot);
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>The server asks the client to leave its table; the screen waits for the server's next events.</summary>
public sealed class EnterSelectorPController : Component
{
    public Element transport = null!;

    public void SetData(DataObject data) => transport.Get<Transport>().SetActionParams(ActionParams.Action("leaveGame"));
}

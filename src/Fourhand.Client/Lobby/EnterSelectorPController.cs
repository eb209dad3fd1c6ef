using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class EnterSelectorP : EventTo<EnterSelectorPController>;

/// <summary>The server asks the client to leave its table; the screen waits for the server's next events.</summary>
public sealed class EnterSelectorPController : Component, IDataController
{
    public Element transport = null!;

    public void SetData(DataObject data) => transport.Get<Transport>().SetActionParams(ActionParams.Action("leaveGame"));
}

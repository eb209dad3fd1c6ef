using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotNotSeizedP : EventTo<SpotNotSeizedPController>;

/// <summary>The player's request for a seat was refused; nothing is shown.</summary>
public sealed class SpotNotSeizedPController : Component, IDataController
{
    public Element exitButton = null!;

    public void SetData(DataObject data) => exitButton.Get<LeaveGameAction>().SetCanGive(false);
}

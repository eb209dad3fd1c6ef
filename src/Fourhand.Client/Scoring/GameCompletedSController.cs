using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class GameCompletedS : EventTo<GameCompletedSController>;

/// <summary>The seated player's game is over: the exit control leaves the table again.</summary>
public sealed class GameCompletedSController : Component, IDataController
{
    public Element exitButton = null!;

    public void SetData(DataObject data) => exitButton.Get<IGameExit>().SetCanGive(false);
}

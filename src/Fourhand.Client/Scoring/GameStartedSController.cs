using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class GameStartedS : EventTo<GameStartedSController>;

/// <summary>A game runs at the player's table: the exit control now gives the game up.</summary>
public sealed class GameStartedSController : Component, IDataController
{
    public Element exitButton = null!;

    public void SetData(DataObject data) => exitButton.Get<IGameExit>().SetCanGive(true);
}

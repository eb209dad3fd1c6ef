using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client.Scoring;

public sealed class GameCompletedG : EventTo<GameCompletedGController>;

/// <summary>The game at the table is over: the exit control leaves the table again.</summary>
public sealed class GameCompletedGController : Component, IDataController
{
    public Element exitButton = null!;

    public void SetData(DataObject data)
    {
        exitButton.Get<LeaveGameAction>().SetCanGive(false);
        foreach (var seat in Element.Get<SpotSeizedGController>().spots)
            if (seat.Shown) seat.Get<SpotController>().GamePlayed();
        // The game's result tells the last round's outcome too; one panel at a time.
        Element.Get<RoundScoredGController>().Close();
        Element.TryGet<GameOver>()?.Completed();
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class GameCompletedG : EventTo<GameCompletedGController>;

/// <summary>The game at the table is over: the exit control leaves the table again.</summary>
public sealed class GameCompletedGController : Component, IDataController
{
    public Element exitButton = null!;

    public void SetData(DataObject data)
    {
        exitButton.Get<IGameExit>().SetCanGive(false);
        foreach (var seat in Element.Get<ISeats>().All)
            if (seat.Element.Shown) seat.GamePlayed();
        // The game's result tells the last round's outcome too; one panel at a time.
        Element.Get<RoundScoredGController>().Close();
        Element.TryGet<GameOver>()?.Completed();
    }
}

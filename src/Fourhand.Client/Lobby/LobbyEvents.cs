// One handler per event name; each hands the payload to its controller on the controller object.
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class EnterSelectorP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<EnterSelectorPController>().SetData(data);
}

public sealed class SelectorEnteredP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SelectorEnteredPController>().SetData(data);
}

public sealed class GameCompletedA : IEventObject
{
    /// <summary>
    /// Needs just the table number. CompleteGame throws when the list holds no such table, so the
    /// table must have been added by gameCreatedA before and not cleared since.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedAController>().CompleteGame(data.game);
}

public sealed class GameCreatedA : IEventObject
{
    /// <summary>
    /// The payload must bring at least four seat numbers: with fewer, SetData throws before the
    /// list is changed, and seats past the fourth are ignored.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedAController>().SetData(data);
}

public sealed class SpotReleasedA : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotSeizedA : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotSeizedAController>().SetData(data);
}

public sealed class GameCreatedP : IEventObject
{
    /// <summary>
    /// Unlike gameCreatedA this leaves the lobby list alone: it queues enterGame for the table and
    /// swaps the lobby view for the table view.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedPController>().EnterGame(data);
}

public sealed class GameNotCreatedP : IEventObject
{
    /// <summary>
    /// The payload's reason picks the message, so this event changes neither the list nor the view
    /// behind the dialog.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameNotCreatedPController>().SetData(data);
}

public sealed class NotSeizeGameAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<NotSeizeGameAbilityPController>().SetData(data);
}

public sealed class SeizeGameAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SeizeGameAbilityPController>().SetData(data);
}

// One handler per event name; each hands the payload to its controller on the controller object.
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>
/// Connects game events to the components that act on them. A handler finds its controller on the
/// element it is given and passes the payload on in the same call, keeping no state itself.
/// Handlers with an empty body accept their event and do nothing.
/// </summary>
public sealed class RoundLostG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RoundLostGController>().SetData(data);
}

public sealed class RoundScoredG : IEventObject
{
    /// <summary>
    /// The controller keeps this payload as Last, so it has to arrive before the game's completion
    /// for GameOver to tell the last round.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RoundScoredGController>().SetData(data);
}

public sealed class TrickScoredG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<TrickScoredGController>().SetData(data);
}

public sealed class PartnerRaisedP : IEventObject
{
    /// <summary>
    /// Opens the partner's dialog and gives the same terms to both raise controls, without showing
    /// the table's one.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<PartnerRaisedPController>().SetData(data);
}

public sealed class RaiseStakeAbilityS : IEventObject
{
    /// <summary>
    /// Here the table's raise control is shown as well as given its terms.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RaiseStakeAbilitySController>().SetData(data);
}

public sealed class StakeLostG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<StakeLostGController>().SetData(data);
}

public sealed class StakeLostP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<StakeLostPController>().SetData(data);
}

public sealed class StakeRaisedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<StakeRaisedPController>().SetData(data);
}

public sealed class StakeWonG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<StakeWonGController>().SetData(data);
}

public sealed class StakeWonP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<StakeWonPController>().SetData(data);
}

public sealed class GameCompletedG : IEventObject
{
    /// <summary>
    /// Closes the round result, then has GameOver tell the end and forget what it gathered, so
    /// settlements and a surrender count only if they came earlier.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCompletedGController>().SetData(data);
}

public sealed class GameCompletedS : IEventObject
{
    /// <summary>
    /// Undoes what GameStartedS switched on: SetCanGive goes back to false.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCompletedSController>().SetData(data);
}

public sealed class GameEggedG : IEventObject
{
    /// <summary>
    /// Looks up no component, so it does not depend on GameEggedGController being on the element.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class GameGivenG : IEventObject
{
    /// <summary>
    /// Passes only the seat. GaveUp keeps 1 to 4 and turns other numbers into 0, which means nobody
    /// gave up; with no GameOver on the element the event is dropped.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.TryGet<GameOver>()?.GaveUp(data.spot);
}

public sealed class GameStartedG : IEventObject
{
    /// <summary>
    /// The controller passes the totals to RoundLostGController, which must therefore sit on the
    /// same element.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameStartedGController>().SetData(data);
}

public sealed class GameStartedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class GameStartedS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameStartedSController>().SetData(data);
}

public sealed class RoundStartedS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class RoundStoppedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class RoundStoppedS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class EnterGlassedP : IEventObject
{
    /// <summary>
    /// The payload's day is an index from 0, so day 2 shows the third background.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<EnterGlassedPController>().SetData(data);
}

public sealed class GlassFilledP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GlassFilledPController>().SetData(data);
}

public sealed class RespectPowerChangedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class FirstDefinedA : IEventObject
{
    /// <summary>
    /// The payload's number decides the row; a place outside 1 to 6 changes nothing.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<FirstDefinedAController>().SetData(data);
}

public sealed class RatingChangedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

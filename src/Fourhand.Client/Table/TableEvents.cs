// One handler per event name; each hands the payload to its controller on the controller object.
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class GameEnteredG : IEventObject
{
    /// <summary>
    /// Drops the payload; GameEnteredGController is on the controller object but is not called from
    /// here.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class GameEnteredP : IEventObject
{
    /// <summary>
    /// Get looks the controller up on the object that TableView.Build fills, so Build must have run
    /// before the first event arrives.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameEnteredPController>().SetData(data);
}

public sealed class GameLeavedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class ConfirmSpotAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ConfirmSpotAbilityPController>().SetData(data);
}

public sealed class SecondSpotSeizedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SeizeSpotAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SeizeSpotAilityPController>().SetData(data);
}

public sealed class SpotConfirmedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotConfirmedGController>().SetData(data);
}

public sealed class SpotNotSeizedP : IEventObject
{
    /// <summary>
    /// A refusal reaches just the exit button's LeaveGameAction; no seat widget and no own-seat
    /// number changes.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotNotSeizedPController>().SetData(data);
}

public sealed class SpotOutedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotReleasedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotReleasedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotReleasedPController>().SetData(data);
}

public sealed class SpotSeizedG : IEventObject
{
    /// <summary>
    /// The payload's number must be 1 to 4, since the controller uses number - 1 as an index into
    /// the four widgets; 0 or 5 would throw.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotSeizedGController>().SetData(data);
}

public sealed class SpotSeizedP : IEventObject
{
    /// <summary>
    /// Concerns the player's own seat, while SpotSeizedG fills and shows the widget of whoever sat
    /// down. The number indexes the same widget list, so the same range holds.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotSeizedPController>().SetData(data);
}

public sealed class SpotSeizedS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotTimedP : IEventObject
{
    /// <summary>
    /// Passes through SpotSeizedGController.SetTime to the SpotController of seat data.number.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotTimedPController>().SetData(data);
}

public sealed class MessageSentG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<MessageSentGController>().SetData(data);
}

public sealed class ProfileTimedP : IEventObject
{
    /// <summary>
    /// Writes the field directly instead of calling SetData, so data.time is the one value taken
    /// from the payload.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ProfileTimedPController>().profileTime = data.time;
}

// One handler per event name; each hands the payload to its controller on the controller object.
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// Routes card events to the components that act on them. A handler is given the event's payload
/// and the controller object, fetches one controller from it by type, and calls its SetData with
/// the payload as it came. The handlers keep no state and check nothing, so range checks and
/// ordering are the controller's business. Some bodies are empty, and such an event changes nothing
/// here. CardsView.Build adds the controllers to the controller object, so it has to have run
/// before an event is routed.
/// </summary>
public sealed class CardGivenG : IEventObject
{
    /// <summary>
    /// Empty on purpose of form only: the interface asks for the method, and the payload is dropped
    /// without touching a controller.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class CardGivenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<CardGivenPController>().SetData(data);
}

public sealed class CardsGivenG : IEventObject
{
    /// <summary>
    /// The controller clears the moves on the table first, then tells the INewDeal components
    /// beside it that a new deal has come.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<CardsGivenGController>().SetData(data);
}

public sealed class DeckShiftedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class GiveCardsAbilityG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class RoundStartedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RoundStartedGController>().SetData(data);
}

public sealed class ShiftDeckAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ShiftDeckAbilityPController>().SetData(data);
}

public sealed class ShiftGivenG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ShiftGivenGController>().SetData(data);
}

public sealed class ShuffleCardsAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ShuffleCardsAbilityPController>().SetData(data);
}

public sealed class CardMovedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<CardMovedGController>().SetData(data);
}

public sealed class HookDefinedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class MoveDefinedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<MoveDefinedGController>().SetData(data);
}

public sealed class MoveDefinedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class MoveTimedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<MoveTimedGController>().SetData(data);
}

public sealed class NotPutCardAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<NotPutCardAbilityPController>().SetData(data);
}

public sealed class PutCardAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<PutCardAbilityPContoller>().SetData(data);
}

public sealed class ExchangeInG : IEventObject
{
    /// <summary>
    /// Reads data.exchangeSpot, a seat from 1 to 4: that seat's table place is hidden, and if the
    /// exchange is in the player's own pair, his given card is settled.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ExchangeInGController>().SetData(data);
}

public sealed class ExchangeOutG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ExchangeOutGController>().SetData(data);
}

public sealed class ExchangeOutP : IEventObject
{
    /// <summary>
    /// Out and in change sides here: the partner's card put out opens the exchange-in dialog, and
    /// data.cards becomes the choice of cards to give back.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ExchangeOutPController>().SetData(data);
}

public sealed class HasLadiesGivenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class NoLadiesBothG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class NoLadiesG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<NoLadiesGController>().SetData(data);
}

public sealed class NoLadiesGivenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<NoLadiesGivenPController>().SetData(data);
}

public sealed class SingleTrumpGivenP : IEventObject
{
    /// <summary>
    /// This controller holds the exchange-out dialog, which CardsView.ExchangeOutDialog builds, so
    /// the event belongs to the exchange and not to the play of a trick.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SingleTrumpGivenPController>().SetData(data);
}

// One handler per event name; each hands the payload to its controller on the controller object.
using Fourhand.Client.Engine;
using Fourhand.Client.Lobby;
using Fourhand.Client.Table;
using Fourhand.Client.Cards;
using Fourhand.Client.Scoring;

namespace Fourhand.Client.Session;

/// <summary>
/// Handles a request the server refused: the reason is shown, and a card already on its way is
/// returned. The text travels in data.error, and ApplicationMistakenPController puts it in the
/// dialog.
/// </summary>
public sealed class ApplicationMistakenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController)
    {
        // The lookup by Get takes the error controller as present, while the card step below uses
        // TryGet with a null check. A controller object without a CardMovedGController therefore
        // still shows the error and merely has no card to return.
        gameController.Get<ApplicationMistakenPController>().SetData(data);
        // A card on its way was the request refused: it goes back to the hand.
        gameController.TryGet<CardMovedGController>()?.Refused();
    }
}

public sealed class EnterSelectorP : IEventObject
{
    /// <summary>
    /// The handler has no fields, so whatever must last until the next event lives in the component
    /// looked up here. The reader turns a null "data" into an empty DataObject, so the controller
    /// then gets a record with its initial values, not a null.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<EnterSelectorPController>().SetData(data);
}

public sealed class SelectorEnteredP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SelectorEnteredPController>().SetData(data);
}

public sealed class GameCompletedA : IEventObject
{
    /// <summary>
    /// Completion has no controller of its own: it goes to the component that GameCreatedA fills,
    /// so both ends of a game's life meet there. Only the number is passed on; an event with game 7
    /// becomes CompleteGame(7), and the rest of the payload is dropped.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedAController>().CompleteGame(data.game);
}

public sealed class GameCreatedA : IEventObject
{
    /// <summary>
    /// GameCompletedA calls CompleteGame on this same component, so a change to what SetData keeps
    /// for a game has to suit that call as well.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedAController>().SetData(data);
}

public sealed class SpotReleasedA : IEventObject
{
    /// <summary>
    /// Nothing on the controller object changes here, yet the event is not lost: an IEventWatcher
    /// sees every event once its handler has run, including those with an empty body.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotSeizedA : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotSeizedAController>().SetData(data);
}

public sealed class GameCreatedP : IEventObject
{
    /// <summary>
    /// The entry point is EnterGame, not SetData, so EventTo, which calls only SetData, would not
    /// do the same job. GameCreatedA goes to a different component.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedPController>().EnterGame(data);
}

public sealed class GameNotCreatedP : IEventObject
{
    /// <summary>
    /// Kept apart from GameCreatedP, so that EnterGame is not called when no game was created.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameNotCreatedPController>().SetData(data);
}

public sealed class NotSeizeGameAbilityP : IEventObject
{
    /// <summary>
    /// NotSeizeGameAbilityP and SeizeGameAbilityP are told apart by class alone: each calls just
    /// its own controller, and nothing here resets the other one. Anything the two share has to be
    /// settled inside the controllers.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<NotSeizeGameAbilityPController>().SetData(data);
}

public sealed class SeizeGameAbilityP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SeizeGameAbilityPController>().SetData(data);
}

public sealed class GameEnteredG : IEventObject
{
    /// <summary>
    /// Only GameEnteredP, with the same name but for its last letter, leads to a controller.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class GameEnteredP : IEventObject
{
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
    /// <summary>
    /// The component is found by its type, so the name must match the class as it is spelled,
    /// SeizeSpotAilityPController. A search for the event's name will not find that class.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SeizeSpotAilityPController>().SetData(data);
}

public sealed class SpotConfirmedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotConfirmedGController>().SetData(data);
}

public sealed class SpotNotSeizedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotNotSeizedPController>().SetData(data);
}

public sealed class SpotOutedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotReleasedG : IEventObject
{
    /// <summary>
    /// Empty, unlike SpotReleasedP below, which does reach a controller. Work added here would run
    /// for a different event, not for a second copy of that one.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotReleasedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotReleasedPController>().SetData(data);
}

public sealed class SpotSeizedG : IEventObject
{
    /// <summary>
    /// The A, G and P forms of SpotSeized each go to their own controller, and the S form does
    /// nothing, so a change in one does not carry over to the others.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotSeizedGController>().SetData(data);
}

public sealed class SpotSeizedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotSeizedPController>().SetData(data);
}

public sealed class SpotSeizedS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class SpotTimedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SpotTimedPController>().SetData(data);
}

public sealed class MessageSentG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<MessageSentGController>().SetData(data);
}

public sealed class ProfileTimedP : IEventObject
{
    /// <summary>
    /// No SetData here: only the number in data.time is stored, as the reader read it, and the next
    /// such event overwrites it.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ProfileTimedPController>().profileTime = data.time;
}

public sealed class CardGivenG : IEventObject
{
    /// <summary>
    /// Does nothing; CardGivenP and CardsGivenG are the ones that reach controllers, and their
    /// names differ from this one by a letter.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class CardGivenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<CardGivenPController>().SetData(data);
}

public sealed class CardsGivenG : IEventObject
{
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
    /// <summary>
    /// ApplicationMistakenP calls Refused on this same component. A move that comes through and a
    /// move that is refused thus end in one place, and state kept for a card on its way has to be
    /// cleared on both paths.
    /// </summary>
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
    /// <summary>
    /// For MoveDefined it is the G form above that acts, the reverse of CardGiven, where the P form
    /// does. The last letter alone does not tell whether a handler is empty.
    /// </summary>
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
    /// <summary>
    /// As the lookup goes by type, the name has to stay PutCardAbilityPContoller for as long as the
    /// class is spelled so.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<PutCardAbilityPContoller>().SetData(data);
}

public sealed class ExchangeInG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ExchangeInGController>().SetData(data);
}

public sealed class ExchangeOutG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ExchangeOutGController>().SetData(data);
}

public sealed class ExchangeOutP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<ExchangeOutPController>().SetData(data);
}

public sealed class HasLadiesGivenP : IEventObject
{
    /// <summary>
    /// The opposite case, NoLadiesGivenP, does have a controller; this one leaves the table as it
    /// is.
    /// </summary>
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
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<SingleTrumpGivenPController>().SetData(data);
}

public sealed class RoundLostG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RoundLostGController>().SetData(data);
}

public sealed class RoundScoredG : IEventObject
{
    /// <summary>
    /// The events of an answer are dispatched in order on the main thread, so this controller may
    /// rely on the effects of events listed earlier in the same answer, but not of later ones.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RoundScoredGController>().SetData(data);
}

public sealed class TrickScoredG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<TrickScoredGController>().SetData(data);
}

public sealed class PartnerRaisedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<PartnerRaisedPController>().SetData(data);
}

public sealed class RaiseStakeAbilityS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<RaiseStakeAbilitySController>().SetData(data);
}

public sealed class StakeLostG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<StakeLostGController>().SetData(data);
}

public sealed class StakeLostP : IEventObject
{
    /// <summary>
    /// StakeLostG and StakeLostP are separate events with separate controllers. If an answer
    /// carries both, both run, and nothing here merges them.
    /// </summary>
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
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCompletedGController>().SetData(data);
}

public sealed class GameCompletedS : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCompletedSController>().SetData(data);
}

public sealed class GameEggedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

public sealed class GameGivenG : IEventObject
{
    /// <summary>
    /// Only the spot number is handed over. Where the controller object has no GameOver component,
    /// TryGet gives null and the event passes without effect.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) => gameController.TryGet<GameOver>()?.GaveUp(data.spot);
}

public sealed class GameStartedG : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameStartedGController>().SetData(data);
}

public sealed class GameStartedP : IEventObject
{
    /// <summary>
    /// The G and S forms of GameStarted carry the work; this one is accepted and dropped.
    /// </summary>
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
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<FirstDefinedAController>().SetData(data);
}

public sealed class RatingChangedG : IEventObject
{
    /// <summary>
    /// Ignored here, but its payload has been read like any other. A "rating" of 12.5 is not a
    /// whole number, so the reader throws and the answer ends as a Failure, with no records to
    /// dispatch.
    /// </summary>
    public void DoEvent(DataObject data, Element gameController) { }
}

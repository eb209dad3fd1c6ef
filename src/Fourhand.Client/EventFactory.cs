/*
 * Turns the name of a server event into the object that handles it. GetEvent looks the name up in
 * one static table of factories and calls the one it finds; the caller then runs DoEvent with the
 * payload and the controller object, where a handler fetches its feature's controller by type.
 * Three things must agree for an event to work: its row here, a handler class with a parameterless
 * constructor, and a controller added to the controller object when the scene is built. A name
 * without a row yields a log line and null.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Lobby;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client;

/// <summary>
/// The table of the event names the client knows; the lookup is exact and case-sensitive. Each
/// handler belongs to the feature whose controller it reaches; the session is handed this lookup.
/// </summary>
public static class EventFactory
{
    /// <summary>
    /// The values are factories, not instances, so building the table creates no handler and two
    /// events of the same name get two separate objects. The ordinal comparer makes the case count:
    /// "gameCreatedP" is found, "GameCreatedP" is not. The last letter is part of the key too, as
    /// gameCreatedA adds a table to the lobby list while gameCreatedP enters one. Rows are set
    /// through the indexer, so a repeated key would not throw: the later row would silently replace
    /// the earlier one.
    /// </summary>
    private static readonly Dictionary<string, Func<IEventObject>> Table = new(StringComparer.Ordinal)
    {
        ["applicationMistakenP"] = () => new ApplicationMistakenP(),
        ["enterSelectorP"] = () => new EnterSelectorP(),
        ["selectorEnteredP"] = () => new SelectorEnteredP(),
        ["gameCompletedA"] = () => new GameCompletedA(),
        ["gameCreatedA"] = () => new GameCreatedA(),
        ["spotReleasedA"] = () => new SpotReleasedA(),
        ["spotSeizedA"] = () => new SpotSeizedA(),
        ["gameCreatedP"] = () => new GameCreatedP(),
        ["gameNotCreatedP"] = () => new GameNotCreatedP(),
        ["notSeizeGameAbilityP"] = () => new NotSeizeGameAbilityP(),
        ["seizeGameAbilityP"] = () => new SeizeGameAbilityP(),
        ["gameEnteredG"] = () => new GameEnteredG(),
        ["gameEnteredP"] = () => new GameEnteredP(),
        ["gameLeavedG"] = () => new GameLeavedG(),
        ["confirmSpotAbilityP"] = () => new ConfirmSpotAbilityP(),
        ["secondSpotSeizedP"] = () => new SecondSpotSeizedP(),
        ["seizeSpotAbilityP"] = () => new SeizeSpotAbilityP(),
        ["spotConfirmedG"] = () => new SpotConfirmedG(),
        ["spotNotSeizedP"] = () => new SpotNotSeizedP(),
        ["spotOutedG"] = () => new SpotOutedG(),
        ["spotReleasedG"] = () => new SpotReleasedG(),
        ["spotReleasedP"] = () => new SpotReleasedP(),
        ["spotSeizedG"] = () => new SpotSeizedG(),
        ["spotSeizedP"] = () => new SpotSeizedP(),
        ["spotSeizedS"] = () => new SpotSeizedS(),
        ["spotTimedP"] = () => new SpotTimedP(),
        ["messageSentG"] = () => new MessageSentG(),
        ["profileTimedP"] = () => new ProfileTimedP(),
        ["cardGivenG"] = () => new CardGivenG(),
        ["cardGivenP"] = () => new CardGivenP(),
        ["cardsGivenG"] = () => new CardsGivenG(),
        ["deckShiftedG"] = () => new DeckShiftedG(),
        ["giveCardsAbilityG"] = () => new GiveCardsAbilityG(),
        ["roundStartedG"] = () => new RoundStartedG(),
        ["shiftDeckAbilityP"] = () => new ShiftDeckAbilityP(),
        ["shiftGivenG"] = () => new ShiftGivenG(),
        ["shuffleCardsAbilityP"] = () => new ShuffleCardsAbilityP(),
        ["cardMovedG"] = () => new CardMovedG(),
        ["hookDefinedG"] = () => new HookDefinedG(),
        ["moveDefinedG"] = () => new MoveDefinedG(),
        ["moveDefinedP"] = () => new MoveDefinedP(),
        ["moveTimedG"] = () => new MoveTimedG(),
        ["notPutCardAbilityP"] = () => new NotPutCardAbilityP(),
        ["putCardAbilityP"] = () => new PutCardAbilityP(),
        ["exchangeInG"] = () => new ExchangeInG(),
        ["exchangeOutG"] = () => new ExchangeOutG(),
        ["exchangeOutP"] = () => new ExchangeOutP(),
        ["hasLadiesGivenP"] = () => new HasLadiesGivenP(),
        ["noLadiesBothG"] = () => new NoLadiesBothG(),
        ["noLadiesG"] = () => new NoLadiesG(),
        ["noLadiesGivenP"] = () => new NoLadiesGivenP(),
        ["singleTrumpGivenP"] = () => new SingleTrumpGivenP(),
        ["roundLostG"] = () => new RoundLostG(),
        ["roundScoredG"] = () => new RoundScoredG(),
        ["trickScoredG"] = () => new TrickScoredG(),
        ["partnerRaisedP"] = () => new PartnerRaisedP(),
        ["raiseStakeAbilityS"] = () => new RaiseStakeAbilityS(),
        ["stakeLostG"] = () => new StakeLostG(),
        ["stakeLostP"] = () => new StakeLostP(),
        ["stakeRaisedP"] = () => new StakeRaisedP(),
        ["stakeWonG"] = () => new StakeWonG(),
        ["stakeWonP"] = () => new StakeWonP(),
        ["gameCompletedG"] = () => new GameCompletedG(),
        ["gameCompletedS"] = () => new GameCompletedS(),
        ["gameEggedG"] = () => new GameEggedG(),
        ["gameGivenG"] = () => new GameGivenG(),
        ["gameStartedG"] = () => new GameStartedG(),
        ["gameStartedP"] = () => new GameStartedP(),
        ["gameStartedS"] = () => new GameStartedS(),
        ["roundStartedS"] = () => new RoundStartedS(),
        ["roundStoppedG"] = () => new RoundStoppedG(),
        ["roundStoppedS"] = () => new RoundStoppedS(),
        ["enterGlassedP"] = () => new EnterGlassedP(),
        ["glassFilledP"] = () => new GlassFilledP(),
        ["respectPowerChangedP"] = () => new RespectPowerChangedP(),
        ["firstDefinedA"] = () => new FirstDefinedA(),
        ["ratingChangedG"] = () => new RatingChangedG(),
    };

    /// <summary>
    /// A view over the table's own keys, not a copy, so it follows the rows above without upkeep.
    /// Its order is not promised by Dictionary, so callers should not lean on it.
    /// </summary>
    public static IReadOnlyCollection<string> Names => Table.Keys;

    /// <summary>A new handler for the name, or null (and a log line) when the name is not in the table.</summary>
    public static IEventObject? GetEvent(string eventName, ILog log)
    {
        // One lookup both tests the name and fetches the factory; make() then runs the
        // constructor. For "stakeWonG" the result is a fresh StakeWonG. A null name makes
        // TryGetValue throw instead of ending in the null result below.
        if (Table.TryGetValue(eventName, out var make)) return make();
        log.Write("no such event: " + eventName);
        // An unknown name is not treated as an error, so an event the client has no row for does
        // not raise an exception here; the caller has to test for null before DoEvent.
        return null;
    }
}

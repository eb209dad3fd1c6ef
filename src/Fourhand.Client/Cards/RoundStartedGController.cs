using Fourhand.Client.Engine;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client.Cards;

public sealed class RoundStartedG : EventTo<RoundStartedGController>;

/// <summary>
/// A round begins: last round's stake display and trick piles go, the dealer is named. Last round's
/// result stays until it has been seen: it steps aside for the new round's questions by itself.
/// </summary>
public sealed class RoundStartedGController : Component, IDataController
{
    /// <summary>The raised-stake display; wired by the stakes layout, which builds it.</summary>
    public Element? stakePlace;

    public void SetData(DataObject data)
    {
        stakePlace?.Hide();
        Element.TryGet<StakeRaisedPController>()?.BackToTableStake();
        Element.TryGet<LastTrick>()?.Clear();
        Element.TryGet<GameOver>()?.Close();
        Element.Get<TrickScoredGController>().ClearTricks();
        // A new deal (after "no ladies", say) ends the last one's exchange: an offer left open would put out a
        // card the new hand does not hold, and the server refuses it.
        Element.TryGet<SingleTrumpGivenPController>()?.exchangeOutDialog.Hide();
        if (Element.TryGet<ExchangeOutPController>() is not null) Questions.ExchangeInSettled(Element);
        // The seats' "Готов" of the confirming is over with the round's start.
        foreach (var s in Element.Get<SpotSeizedGController>().spots) s.Get<SpotController>().StepDone();
        var seat = Seats.Of(Element, data.spot);
        seat.SetStepMessage("Раздаю");
        seat.SetTimer(data.time, Decision.Shuffle);
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class RoundStartedG : EventTo<RoundStartedGController>;

/// <summary>
/// A round begins: last round's stake display and trick piles go, the dealer is named. Last round's
/// result stays until it has been seen: it steps aside for the new round's questions by itself.
/// </summary>
public sealed class RoundStartedGController : Component, IDataController
{
    /// <summary>The raised-stake display; the stakes view builds it, so it is found once the scene stands.</summary>
    public Element? stakePlace;

    public void SetData(DataObject data)
    {
        stakePlace?.Hide();
        Element.TryGet<LastTrick>()?.Clear();
        foreach (var c in Element.Components)
            if (c is IRoundStart r) r.RoundStarted();
        // A new deal (after "no ladies", say) ends the last one's exchange: an offer left open would put out a
        // card the new hand does not hold, and the server refuses it.
        Element.TryGet<SingleTrumpGivenPController>()?.exchangeOutDialog.Hide();
        if (Element.TryGet<ExchangeOutPController>() is not null) Questions.ExchangeInSettled(Element);
        // The seats' "Готов" of the confirming is over with the round's start.
        foreach (var s in Element.Get<ISeats>().All) s.StepDone();
        var seat = Seats.Of(Element, data.spot);
        seat.SetStepMessage("Раздаю");
        seat.SetTimer(data.time, Decision.Shuffle);
    }
}

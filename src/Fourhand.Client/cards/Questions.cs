using Fourhand.Client.Scene;
using Fourhand.Client.Table;

namespace Fourhand.Client.Cards;

/// <summary>
/// Closes the questions put to the player once the server has settled them: when his time runs
/// out the server decides for him, and a dialog left open would invite an answer it refuses.
/// </summary>
internal static class Questions
{
    /// <summary>Seat's countdown has stopped: whatever it was deciding is decided.</summary>
    public static void Settled(Element gameController, int seat)
    {
        if (seat != gameController.Get<SeatPlaces>().ownSeat) return;
        gameController.Get<ShuffleCardsAbilityPController>().Close();
        gameController.Get<ShiftDeckAbilityPController>().Close();
        gameController.Get<SingleTrumpGivenPController>().exchangeOutDialog.Hide();
        ExchangeInSettled(gameController);
    }

    /// <summary>The card put out has been answered: the exchange-in dialog and its marks go.</summary>
    public static void ExchangeInSettled(Element gameController)
    {
        var exchange = gameController.Get<ExchangeOutPController>();
        exchange.exchangeInDialog.Hide();
        exchange.exchangeInShowButton.Get<ExchangeInShow>().ClearExchange();
    }
}

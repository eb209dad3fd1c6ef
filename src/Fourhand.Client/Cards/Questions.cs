using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// Closes the questions put to the player once the server has settled them: when his time runs
/// out the server decides for him, and a dialog left open would invite an answer it refuses. Only
/// what the event settles closes: the question the stopped countdown was for, the exchange of the
/// seat it names.
/// </summary>
internal static class Questions
{
    /// <summary>Seat's countdown has stopped: whatever it was deciding is decided.</summary>
    public static void Settled(Element gameController, int seat)
    {
        if (seat != gameController.Get<SeatPlaces>().ownSeat) return;
        switch (Seats.Of(gameController, seat).Deciding)
        {
            case Decision.Shuffle:
                gameController.Get<ShuffleCardsAbilityPController>().Close();
                break;
            case Decision.Cut:
                gameController.Get<ShiftDeckAbilityPController>().Close();
                break;
            case Decision.Move:
                gameController.Get<SingleTrumpGivenPController>().exchangeOutDialog.Hide();
                ExchangeInSettled(gameController);
                break;
        }
    }

    /// <summary>The card that seat put out has been answered: the partner's exchange-in question goes, if it is the player's.</summary>
    public static void ExchangeTaken(Element gameController, int exchangeSpot)
    {
        var own = gameController.Get<SeatPlaces>().ownSeat;
        if (own != 0 && exchangeSpot is >= 1 and <= 4 && (exchangeSpot + 1) % 4 + 1 == own) ExchangeInSettled(gameController);
    }

    /// <summary>The exchange-in dialog and its marks go.</summary>
    public static void ExchangeInSettled(Element gameController)
    {
        var exchange = gameController.Get<ExchangeOutPController>();
        exchange.exchangeInDialog.Hide();
        exchange.exchangeInShowButton.Get<ExchangeInShow>().ClearExchange();
    }
}

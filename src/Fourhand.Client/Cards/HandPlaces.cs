using System.Globalization;
using Fourhand.Client.Engine;

namespace Fourhand.Client.Cards;

internal static class HandPlaces
{
    /// <summary>After any play nothing stays playable and no veil stays, until the server says anew.</summary>
    public static void ResetAfterPlay(Element gameController)
    {
        foreach (var place in gameController.Get<CardGivenPController>().cards)
            place.Get<PutCardAction>().canMove = false;
        foreach (var veil in gameController.Get<NotPutCardAbilityPController>().cardBlackouts)
            veil.Hide();
    }

    /// <summary>
    /// Whether a hand place number that a control holds names one of the list. A tap must not
    /// throw into the input loop, so a bad number is logged and the tap goes no further.
    /// </summary>
    public static bool Valid<T>(List<T> list, int number, ILog log, string what)
    {
        if (number >= 1 && number <= list.Count) return true;
        log.Write(what + ": no hand place " + number.ToString(CultureInfo.InvariantCulture));
        return false;
    }
}

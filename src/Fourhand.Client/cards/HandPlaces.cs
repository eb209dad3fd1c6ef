using System.Globalization;
using Fourhand.Client.Scene;

namespace Fourhand.Client.Cards;

internal static class HandPlaces
{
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

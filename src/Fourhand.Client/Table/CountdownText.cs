using System.Globalization;

namespace Fourhand.Client.Table;

public static class CountdownText
{
    public const string Zero = "0 : 0";

    /// <summary>
    /// Minutes, " : ", seconds, without leading zeros: 75 is "1 : 15", 9 is "0 : 9", 0 is "0 : 0". A
    /// countdown that runs out stands at zero: the server decides then, and a time below zero means nothing.
    /// </summary>
    public static string Of(int t)
    {
        if (t <= 0) return Zero;
        var m = t / 60;
        var s = t - 60 * m;
        return m.ToString(CultureInfo.InvariantCulture) + " : " + s.ToString(CultureInfo.InvariantCulture);
    }
}

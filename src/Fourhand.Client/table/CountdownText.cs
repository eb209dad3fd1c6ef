using System.Globalization;

namespace Fourhand.Client.Table;

public static class CountdownText
{
    /// <summary>
    /// Minutes, " : ", seconds, without leading zeros: 75 is "1 : 15", 9 is "0 : 9".
    /// Below zero the same truncating division gives "0 : -5" for -5 and "-1 : -5" for -65,
    /// so an overdue turn reads as plainly negative.
    /// </summary>
    public static string Of(int t)
    {
        var m = t / 60;
        var s = t - 60 * m;
        return m.ToString(CultureInfo.InvariantCulture) + " : " + s.ToString(CultureInfo.InvariantCulture);
    }
}

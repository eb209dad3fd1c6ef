using Fourhand.Client.Engine;

namespace Fourhand.Client.Table;

/// <summary>The five-bar connection indicator shared by the seats, the own header and the confirm dialog.</summary>
public static class NetworkBars
{
    /// <summary>Seconds of connection age that turn one more bar bad.</summary>
    public const int Step = 6;

    /// <summary>Bar i turns bad once the age holds more than i full steps; a negative age shows all good.</summary>
    public static void Draw(IReadOnlyList<Element> bars, int age, Picture ok, Picture notok)
    {
        var k = age / Step;
        for (var i = 0; i < bars.Count; i++)
            bars[i].Picture = k > i ? notok : ok;
    }
}

using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class RoundLostG : EventTo<RoundLostGController>;

/// <summary>
/// The game score line, from the player's side: his own side's total first, between "Мы" and "Они";
/// before he sits, seats 1 and 3 first. Rewritten when a round ends, a game starts or he sits.
/// </summary>
public sealed class RoundLostGController : Component, IDataController
{
    public Element total = null!;

    /// <summary>The names of the two sides either side of the score, in the order the score is told.</summary>
    public Element? oursLabel, theirsLabel;

    private int total1, total2;

    public void SetData(DataObject data) => Set(data.total1, data.total2);

    public void Set(int t1, int t2)
    {
        (total1, total2) = (t1, t2);
        Show();
    }

    public void Show()
    {
        var own = Element.TryGet<SeatPlaces>()?.ownSeat ?? 0;
        var (a, b) = Sides.Ours(own, total1, total2);
        total.Text = ScoreLine(a, b);
        if (oursLabel != null) oursLabel.Text = own == 0 ? "1 и 3" : "Мы";
        if (theirsLabel != null) theirsLabel.Text = own == 0 ? "2 и 4" : "Они";
    }

    public static string ScoreLine(int total1, int total2) =>
        total1.ToString(CultureInfo.InvariantCulture) + " : " + total2.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The two sides told from the player's: seats 1 and 3 are the first side, 2 and 4 the second.</summary>
public static class Sides
{
    /// <summary>The pair with the player's own side first; before he sits, as given.</summary>
    public static (T ours, T theirs) Ours<T>(int ownSeat, T side1, T side2) => ownSeat is 2 or 4 ? (side2, side1) : (side1, side2);
}

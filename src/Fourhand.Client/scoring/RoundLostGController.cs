/*
 * Writes the event's two totals as they come, summing nothing here. ScoreLine is static because
 * ScoreSheet uses it for its last round's row; 5 and 3 give "5 : 3".
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>The game score line after a round.</summary>
public sealed class RoundLostGController : Component
{
    public Element total = null!;

    public void SetData(DataObject data) => total.Text = ScoreLine(data.total1, data.total2);

    public static string ScoreLine(int total1, int total2) =>
        total1.ToString(System.Globalization.CultureInfo.InvariantCulture) + " : " +
        total2.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

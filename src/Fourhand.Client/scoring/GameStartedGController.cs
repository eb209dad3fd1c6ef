using System.Globalization;
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>A game starts: the score line shows the two sides' game totals.</summary>
public sealed class GameStartedGController : Component
{
    public Element total = null!;

    public void SetData(DataObject data) =>
        total.Text = data.total1.ToString(CultureInfo.InvariantCulture) + " : " + data.total2.ToString(CultureInfo.InvariantCulture);
}

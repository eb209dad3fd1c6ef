using System.Globalization;
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>The round's stake after a raise, shown near the centre of the table.</summary>
public sealed class StakeRaisedPController : Component
{
    public Element stakePlace = null!;
    public Element stakeText = null!;

    public void SetData(DataObject data)
    {
        stakePlace.Show();
        stakeText.Text = data.stake.ToString(CultureInfo.InvariantCulture);
    }
}

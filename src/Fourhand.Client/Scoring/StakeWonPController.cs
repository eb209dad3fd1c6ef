using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>The player won the stake: his own chip count.</summary>
public sealed class StakeWonPController : Component
{
    public Element playerGlass = null!;

    public void SetData(DataObject data)
    {
        Element.TryGet<GameOver>()?.OwnSettled(true, data.glass);
        playerGlass.Text = data.glass.ToString(CultureInfo.InvariantCulture);
    }
}

/*
 * Puts the player's chip count after a won stake into the text element it was given.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeWonP : EventTo<StakeWonPController>;

/// <summary>The player won the stake: his own chip count.</summary>
public sealed class StakeWonPController : Component, IDataController
{
    public Element playerGlass = null!;

    public void SetData(DataObject data)
    {
        // Called before the text changes, so the panel, which holds the same element, still finds
        // the old count.
        Element.TryGet<GameOver>()?.OwnSettled(true, data.glass);
        playerGlass.Text = data.glass.ToString(CultureInfo.InvariantCulture);
    }
}

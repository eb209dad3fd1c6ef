/*
 * Puts the player's chip count after a lost stake into the text element it was given.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeLostP : EventTo<StakeLostPController>;

/// <summary>The player lost the stake: his own chip count.</summary>
public sealed class StakeLostPController : Component, IDataController
{
    public Element profileGlass = null!;

    public void SetData(DataObject data)
    {
        // Called before the text changes, so the panel, which holds the same element, still finds
        // the old count.
        Element.TryGet<GameOver>()?.OwnSettled(false, data.glass);
        profileGlass.Text = data.glass.ToString(CultureInfo.InvariantCulture);
    }
}

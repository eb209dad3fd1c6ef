/*
 * Writes the chip count from the event over the old text of the player's chip label; it is the new
 * balance, nothing is added up here.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class GlassFilledP : EventTo<GlassFilledPController>;

/// <summary>The player's chips were topped up.</summary>
public sealed class GlassFilledPController : Component, IDataController
{
    public Element playerGlass = null!;

    public void SetData(DataObject data) => playerGlass.Text = data.glass.ToString(CultureInfo.InvariantCulture);
}

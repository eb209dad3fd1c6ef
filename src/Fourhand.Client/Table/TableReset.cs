using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// Clears the table view of everything a previous table left on it: what each feature left (the
/// hand, the table places, the piles, the raised stake, the score line, the results), the seats'
/// countdowns and bubbles, and every dialog of the table. The seats themselves are set anew by
/// the seat events that follow.
/// </summary>
public sealed class TableReset : Component
{
    public Element playGround = null!;

    public void Clear()
    {
        var c = Element;
        foreach (var component in c.Components)
            if (component is ITableClear feature) feature.ClearTable();
        // A leave countdown left running behind its hidden dialog would leave the new table.
        c.Get<ConfirmSpotAbilityPController>().leaveGameButton.Get<ConfirmLeaveGameAction>().SetExit(true);
        HideDialogs(playGround);
        foreach (var seat in c.Get<SpotSeizedGController>().spots) seat.Get<SpotController>().Clear();
        c.Get<SeatPlaces>().SetOwnSeat(0);
    }

    private static void HideDialogs(Element e)
    {
        foreach (var child in e.Children)
        {
            if (child.BlocksInput && child.Layer is "Dialogs" or SceneRoots.Results or SceneRoots.Questions) child.Hide();
            else HideDialogs(child);
        }
    }
}

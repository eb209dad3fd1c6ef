/*
 * A tap on confirm closes the dialog, stops the leave countdown and sends confirmSpot through the
 * transport.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>The confirm control of the confirm-seat dialog.</summary>
public sealed class ConfirmSpotAction : Component, ITapHandler
{
    public Element transport = null!;
    public Element confirmDialog = null!;
    public Element leaveGameButton = null!;

    public void OnTap()
    {
        confirmDialog.Hide();
        // The countdown loop tests this flag after each one-second wait, so it ends there instead
        // of reaching zero and sending leaveGame.
        leaveGameButton.Get<ConfirmLeaveGameAction>().SetExit(true);
        transport.Get<Transport>().SetActionParams(ActionParams.Action("confirmSpot"));
    }
}

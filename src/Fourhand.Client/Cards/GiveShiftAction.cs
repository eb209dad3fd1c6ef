/*
 * Sends the player's answer to the shuffle question: a tap or a press hides the dialog, calls
 * StopGiveShift on the controller, then hands the transport the giveShift action with shuffle as 1
 * or 0.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>An answer control of the shuffle dialog.</summary>
public sealed class GiveShiftAction : Component, ITapHandler, IPressHandler
{
    public int shuffle;
    public Element transport = null!;
    public Element shuffleCardsDialog = null!;
    public Element gameController = null!;

    /// <summary>
    /// Needs no control, so the message can be built from the answer alone.
    /// </summary>
    public static ActionParams Params(string shuffle) => new ActionParams().Add("shuffle", shuffle).Add("action", "giveShift");

    public void OnTap()
    {
        shuffleCardsDialog.Hide();
        gameController.Get<ShuffleCardsAbilityPController>().StopGiveShift();
        transport.Get<Transport>().SetActionParams(Params(shuffle.ToString(CultureInfo.InvariantCulture)));
    }

    public void OnPress() => OnTap();
}

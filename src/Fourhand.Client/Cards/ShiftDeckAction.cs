/*
 * Answers the cut question with the number this control holds: a tap or a press hides the dialog,
 * stops the question's countdown and sends the answer.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>An answer control of the cut dialog.</summary>
public sealed class ShiftDeckAction : Component, ITapHandler, IPressHandler
{
    public int shift;
    public Element transport = null!;
    public Element shiftDeckDialog = null!;
    public Element gameController = null!;

    /// <summary>
    /// Takes text because ShiftDeckAbilityPController.Answer builds its parameters here too, from a
    /// string.
    /// </summary>
    public static ActionParams Params(string shift) => new ActionParams().Add("shift", shift).Add("action", "shiftDeck");

    public void OnTap()
    {
        shiftDeckDialog.Hide();
        gameController.Get<ShiftDeckAbilityPController>().StopGiveShift();
        transport.Get<Transport>().SetActionParams(Params(shift.ToString(CultureInfo.InvariantCulture)));
    }

    public void OnPress() => OnTap();
}

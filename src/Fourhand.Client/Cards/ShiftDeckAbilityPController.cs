/*
 * Supplies the cut question's dialog, caption element and answer format to its base,
 * AnswerCountdown. Questions.Settled closes the question once the countdown of the player's own
 * seat stops while deciding Cut.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class ShiftDeckAbilityP : EventTo<ShiftDeckAbilityPController>;

/// <summary>The seat before the dealer is asked whether to cut.</summary>
public sealed class ShiftDeckAbilityPController : AnswerCountdown
{
    public Element shiftDeckDialog = null!;
    public Element shiftButton = null!;

    protected override Element Dialog => shiftDeckDialog;
    protected override Element Caption => shiftButton;
    protected override ActionParams Answer(string value) => ShiftDeckAction.Params(value);
}

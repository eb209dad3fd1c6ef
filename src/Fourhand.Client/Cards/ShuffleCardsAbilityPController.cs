/*
 * Supplies the shuffle question's dialog, caption element and answer format to its base,
 * AnswerCountdown. Questions.Settled closes it when the player's own seat stops deciding Shuffle,
 * the decision RoundStartedGController sets.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class ShuffleCardsAbilityP : EventTo<ShuffleCardsAbilityPController>;

/// <summary>The dealer is asked whether to shuffle.</summary>
public sealed class ShuffleCardsAbilityPController : AnswerCountdown
{
    public Element shuffleCardsDialog = null!;
    public Element shuffleButton = null!;

    protected override Element Dialog => shuffleCardsDialog;
    protected override Element Caption => shuffleButton;
    protected override ActionParams Answer(string value) => GiveShiftAction.Params(value);
}

using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Scoring;

namespace Fourhand.Client.Table;

/// <summary>
/// Clears the table view of everything a previous table left on it: the hand, the table places,
/// the piles, the raised stake, the score line, the seats' countdowns and bubbles, and every
/// dialog of the table. The seats themselves are set anew by the seat events that follow.
/// </summary>
public sealed class TableReset : Component
{
    public Element playGround = null!;

    /// <summary>Panels of the table view that are not dialogs but belong to one game (the result of a game).</summary>
    public List<Element> panels = [];

    public void Clear()
    {
        var c = Element;
        foreach (var place in c.Get<CardGivenPController>().cards)
        {
            Scene.Tweens.Finish(place);
            place.Hide();
        }
        HandPlaces.ResetAfterPlay(c);
        Questions.ExchangeInSettled(c);
        c.Get<CardMovedGController>().ClearMoves();
        var tricks = c.Get<TrickScoredGController>();
        tricks.ClearTricks();
        tricks.noLadiesButton.Hide();
        tricks.showRaiseStakeButton?.Hide();
        c.Get<RoundStartedGController>().stakePlace?.Hide();
        c.Get<RoundLostGController>().Set(0, 0);
        c.Get<ShuffleCardsAbilityPController>().Close();
        c.Get<ShiftDeckAbilityPController>().Close();
        // A leave countdown left running behind its hidden dialog would leave the new table.
        c.Get<ConfirmSpotAbilityPController>().leaveGameButton.Get<ConfirmLeaveGameAction>().SetExit(true);
        HideDialogs(playGround);
        foreach (var p in panels) p.Hide();
        c.Get<RoundScoredGController>().Close();
        c.TryGet<GameOver>()?.Close();
        foreach (var seat in c.Get<SpotSeizedGController>().spots) seat.Get<SpotController>().Clear();
        c.TryGet<LastTrick>()?.Clear();
        c.TryGet<CameIn>()?.Clear();
        c.Get<SeatPlaces>().SetOwnSeat(0);
    }

    private static void HideDialogs(Element e)
    {
        foreach (var child in e.Children)
        {
            if (child.BlocksInput && child.Layer is "Dialogs" or SceneBuilder.Results or SceneBuilder.Questions) child.Hide();
            else HideDialogs(child);
        }
    }
}

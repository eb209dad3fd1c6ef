using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>What scoring leaves on a table the player leaves: the piles, the raised stake, the score line and the results.</summary>
public sealed class ScoringReset : Component, ITableClear
{
    public void ClearTable()
    {
        var tricks = Element.Get<TrickScoredGController>();
        tricks.ClearTricks();
        tricks.noLadiesButton.Hide();
        tricks.showRaiseStakeButton?.Hide();
        Element.Get<StakeRaisedPController>().stakePlace.Hide();
        Element.Get<RoundLostGController>().Set(0, 0);
        Element.Get<RoundScoredGController>().Close();
        Element.TryGet<GameOver>()?.Close();
    }
}

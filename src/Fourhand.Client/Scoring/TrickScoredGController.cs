/*
 * Shows taken tricks by revealing pile elements that were built beforehand. SetData reveals one
 * element per event, and ClearTricks hides them all, at a round's start or when ScoringReset
 * clears the table.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class TrickScoredG : EventTo<TrickScoredGController>;

/// <summary>A trick taken: the taker's pile grows; the first trick closes the declarations.</summary>
public sealed class TrickScoredGController : Component, IDataController, IRoundStart
{
    public List<Element> tricks1 = [];
    public List<Element> tricks2 = [];
    public List<Element> tricks3 = [];
    public List<Element> tricks4 = [];
    public Element noLadiesButton = null!;

    /// <summary>The table's raise control; wired by the stakes view, which builds it.</summary>
    public Element? showRaiseStakeButton;

    public void SetData(DataObject data)
    {
        if (data.number == 1)
        {
            noLadiesButton.Hide();
            showRaiseStakeButton?.Hide();
        }
        var pile = data.spot switch
        {
            1 => tricks1,
            2 => tricks2,
            3 => tricks3,
            4 => tricks4,
            _ => null,
        };
        // A spot outside 1 to 4 shows nothing and tells ITrickTaken nothing.
        if (pile == null) return;
        // mount counts from 1: 3 reveals the element at index 2. Zero, or more than the pile
        // holds, throws.
        pile[data.mount - 1].Show();
        Element.TryGet<ITrickTaken>()?.TrickTaken(data.spot);
    }

    public void RoundStarted() => ClearTricks();

    public void ClearTricks()
    {
        foreach (var pile in new[] { tricks1, tricks2, tricks3, tricks4 })
            foreach (var e in pile) e.Hide();
    }
}

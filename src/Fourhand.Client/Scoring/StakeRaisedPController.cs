using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeRaisedP : EventTo<StakeRaisedPController>;

/// <summary>The round's stake after a raise, shown near the centre of the table.</summary>
public sealed class StakeRaisedPController : Component, IDataController, ITableStake, IRoundStart
{
    public Element stakePlace = null!;
    public Element stakeText = null!;

    /// <summary>The header's stake text; it tells the stake in play, so it follows a raise.</summary>
    public Element? stakeHeader;

    /// <summary>The table's own stake, from its entry; a new round plays for it until a raise.</summary>
    public int tableStake;

    public void SetData(DataObject data)
    {
        stakePlace.Show();
        stakeText.Text = data.stake.ToString(CultureInfo.InvariantCulture);
        if (stakeHeader != null) stakeHeader.Text = HeaderText(data.stake);
    }

    public void SetTableStake(int stake)
    {
        tableStake = stake;
        BackToTableStake();
    }

    public void RoundStarted() => BackToTableStake();

    public void BackToTableStake()
    {
        if (stakeHeader != null) stakeHeader.Text = HeaderText(tableStake);
    }

    public static string HeaderText(int stake) => "Ставка: " + stake.ToString(CultureInfo.InvariantCulture);
}

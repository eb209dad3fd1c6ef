using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>One amount of the raise dialog; the bonus is read from the table's raise control.</summary>
public sealed class RaiseStakeAction : Component, ITapHandler
{
    public Element transport = null!;
    public int glass;
    public Element showRaiseStakeButton = null!;
    public Element raiseStakeDialog = null!;

    public void OnTap()
    {
        raiseStakeDialog.Hide();
        var bonus = showRaiseStakeButton.Get<ShowRaiseStakeController>().GetBonus();
        var amount = bonus == 1 ? glass * 10 : glass;
        transport.Get<Transport>().SetActionParams(new ActionParams().Add("glass", amount).Add("action", "raiseStake"));
    }
}

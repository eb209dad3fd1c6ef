using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>The table's exit control: leaves the table, or gives up the game while one runs.</summary>
public sealed class LeaveGameAction : Component, ITapHandler, IGameExit
{
    public Element transport = null!;

    /// <summary>True while a game runs at the table.</summary>
    public bool canGive;

    /// <summary>Asks before a running game is given up; without it the tap gives up at once.</summary>
    public Element? giveUpDialog;

    public void SetCanGive(bool cg) => canGive = cg;

    public void OnTap()
    {
        if (canGive && giveUpDialog != null) giveUpDialog.Show();
        else Leave();
    }

    /// <summary>Queues what the exit control stands for now: giving the game up while one runs, else leaving.</summary>
    public void Leave() => transport.Get<Transport>().SetActionParams(ActionParams.Action(canGive ? "giveGame" : "leaveGame"));
}

/// <summary>The confirming control of the give-up question: the game is given up only now.</summary>
public sealed class GiveGameAction : Component, ITapHandler
{
    public Element exitButton = null!;
    public Element giveUpDialog = null!;

    public void OnTap()
    {
        giveUpDialog.Hide();
        // Had the game ended meanwhile, the player still wanted out: the control then leaves.
        exitButton.Get<LeaveGameAction>().Leave();
    }
}

using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>The table's exit control: leaves the table, or gives up the game while one runs.</summary>
public sealed class LeaveGameAction : Component, ITapHandler
{
    public Element transport = null!;

    /// <summary>True while a game runs at the table.</summary>
    public bool canGive;

    public void SetCanGive(bool cg) => canGive = cg;

    public void OnTap() => transport.Get<Transport>().SetActionParams(ActionParams.Action(canGive ? "giveGame" : "leaveGame"));
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Table;

/// <summary>Opens a player-information dialog; its own close control hides it.</summary>
public sealed class ShowPlayerInfoController : Component, ITapHandler
{
    public Element playerInfoDialog = null!;

    public void OnTap() => playerInfoDialog.Show();
}

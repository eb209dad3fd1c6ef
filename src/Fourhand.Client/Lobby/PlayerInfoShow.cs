using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

/// <summary>Opens the player's information dialog from the lobby header.</summary>
public sealed class PlayerInfoShow : Component, ITapHandler
{
    public Element playerInfoDialog = null!;

    public void OnTap() => playerInfoDialog.Show();
}

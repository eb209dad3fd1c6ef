/*
 * Shows createTableDialog when the element carrying this component is tapped.
 */
using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

public sealed class ShowCreateTableController : Component, ITapHandler
{
    public Element createTableDialog = null!;

    public void OnTap() => createTableDialog.Show();
}

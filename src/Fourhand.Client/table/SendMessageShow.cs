using Fourhand.Client.Scene;

namespace Fourhand.Client.Table;

/// <summary>The chat button: opens the chat dialog.</summary>
public sealed class SendMessageShow : Component, ITapHandler
{
    public Element messageDialog = null!;

    public void OnTap() => messageDialog.Show();
}

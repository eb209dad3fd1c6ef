using Fourhand.Client.Engine;

namespace Fourhand.Client.Table;

/// <summary>The chat button: opens the chat dialog, ready for typing.</summary>
public sealed class SendMessageShow : Component, ITapHandler
{
    public Element messageDialog = null!;

    /// <summary>The dialog's input field, which takes the keys at once.</summary>
    public Element? message;

    public void OnTap()
    {
        messageDialog.Show();
        if (message != null) Scene.Focus(message);
    }
}

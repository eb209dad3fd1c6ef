namespace Fourhand.Client.Engine;

/// <summary>A control that opens a dialog; the dialog's own controls close it.</summary>
public sealed class ShowDialog : Component, ITapHandler
{
    public Element dialog = null!;

    public void OnTap() => dialog.Show();
}

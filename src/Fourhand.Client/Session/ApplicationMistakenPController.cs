using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>The server's own error text: shown, not reported back.</summary>
public sealed class ApplicationMistakenPController : Component
{
    public Element errorDialog = null!;
    public Element errorText = null!;

    public void SetData(DataObject data)
    {
        errorDialog.Show();
        errorText.Text = VisibleText.Of(data.error);
    }
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

public sealed class ApplicationMistakenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController)
    {
        gameController.Get<ApplicationMistakenPController>().SetData(data);
        // A card on its way or given away was the request refused: it goes back to the hand.
        foreach (var c in gameController.Components)
            if (c is IRefusalListener l) l.Refused();
    }
}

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

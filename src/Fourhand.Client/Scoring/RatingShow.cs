using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>Opens the top players list and asks the server to fill it.</summary>
public sealed class RatingShow : Component, ITapHandler
{
    public Element ratingDialog = null!;
    public Element transport = null!;

    public void OnTap()
    {
        ratingDialog.Show();
        transport.Get<Transport>().SetActionParams(ActionParams.Action("getFirsts"));
    }
}

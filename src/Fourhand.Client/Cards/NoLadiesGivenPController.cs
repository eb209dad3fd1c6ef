using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>The player's hand holds no queens: the declaration control appears.</summary>
public sealed class NoLadiesGivenPController : Component
{
    public Element noLadiesButton = null!;

    public void SetData(DataObject data) => noLadiesButton.Show();
}

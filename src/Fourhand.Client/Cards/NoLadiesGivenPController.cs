using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

public sealed class NoLadiesGivenP : EventTo<NoLadiesGivenPController>;

/// <summary>The player's hand holds no queens: the declaration control appears.</summary>
public sealed class NoLadiesGivenPController : Component, IDataController
{
    public Element noLadiesButton = null!;

    public void SetData(DataObject data) => noLadiesButton.Show();
}

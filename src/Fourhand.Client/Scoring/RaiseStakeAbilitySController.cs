using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class RaiseStakeAbilityS : EventTo<RaiseStakeAbilitySController>;

/// <summary>The server lets the player raise: the table's raise control appears with the terms.</summary>
public sealed class RaiseStakeAbilitySController : Component, IDataController
{
    public Element showRaiseStakeButton = null!;

    public void SetData(DataObject data)
    {
        showRaiseStakeButton.Show();
        showRaiseStakeButton.Get<ShowRaiseStakeController>().SetData(data);
    }
}

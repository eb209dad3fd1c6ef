using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>The server lets the player raise: the table's raise control appears with the terms.</summary>
public sealed class RaiseStakeAbilitySController : Component
{
    public Element showRaiseStakeButton = null!;

    public void SetData(DataObject data)
    {
        showRaiseStakeButton.Show();
        showRaiseStakeButton.Get<ShowRaiseStakeController>().SetData(data);
    }
}

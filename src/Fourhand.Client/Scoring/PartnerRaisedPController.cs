using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class PartnerRaisedP : EventTo<PartnerRaisedPController>;

/// <summary>
/// The partner raised: the dialog says so and offers a raise of its own. The table's raise
/// control gets the same terms but stays as it was.
/// </summary>
public sealed class PartnerRaisedPController : Component, IDataController
{
    public Element partnerRaisedDialog = null!;
    public Element showRaiseStakeButton = null!;
    public Element showRaiseStakeButtonDialog = null!;

    public void SetData(DataObject data)
    {
        partnerRaisedDialog.Show();
        showRaiseStakeButton.Get<ShowRaiseStakeController>().SetData(data);
        showRaiseStakeButtonDialog.Get<ShowRaiseStakeController>().SetData(data);
    }
}

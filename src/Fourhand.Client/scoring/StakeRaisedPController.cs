using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeRaisedPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("StakeRaisedPController");
}

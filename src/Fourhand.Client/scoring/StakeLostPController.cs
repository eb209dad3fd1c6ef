/*
 * Answers any SetData call with NotImplementedException, without reading the data object.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class StakeLostPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("StakeLostPController");
}

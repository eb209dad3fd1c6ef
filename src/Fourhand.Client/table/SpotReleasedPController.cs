/*
 * Throws NotImplementedException from SetData whatever the argument, null included, and holds no
 * state.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class SpotReleasedPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("SpotReleasedPController");
}

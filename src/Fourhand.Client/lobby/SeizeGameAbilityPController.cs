/*
 * SetData raises NotImplementedException straight away, so no field of data is read.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class SeizeGameAbilityPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("SeizeGameAbilityPController");
}

/*
 * SetData throws NotImplementedException with the class name as message, without reading data.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class NotSeizeGameAbilityPController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("NotSeizeGameAbilityPController");
}

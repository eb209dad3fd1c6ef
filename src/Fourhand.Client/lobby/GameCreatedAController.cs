/*
 * SetData and CompleteGame both throw NotImplementedException at once, without looking at the
 * argument or changing any state.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class GameCreatedAController : Component
{
    public void SetData(DataObject data) => throw new NotImplementedException("GameCreatedAController");
    public void CompleteGame(int g) => throw new NotImplementedException("GameCreatedAController");
}

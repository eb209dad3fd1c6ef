/*
 * EnterGame throws NotImplementedException for any data and changes nothing before it does.
 */
using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class GameCreatedPController : Component
{
    public void EnterGame(DataObject data) => throw new NotImplementedException("GameCreatedPController");
}

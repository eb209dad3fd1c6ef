/*
 * Enters the table named by a gameCreatedP event: the handler passes the payload on, and the
 * controller takes just its table number into EnterGameAction.Enter, the same path as a card's
 * enter button.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class GameCreatedP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<GameCreatedPController>().EnterGame(data);
}

/// <summary>The table the player asked for exists: enter it.</summary>
public sealed class GameCreatedPController : Component
{
    public Element transport = null!;
    public Element selector = null!;
    public Element playGround = null!;

    public void EnterGame(DataObject data) => EnterGameAction.Enter(transport, data.game, selector, playGround);
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;

/// <summary>The next-page button of the lobby list.</summary>
public sealed class NextRoomController : Component, ITapHandler
{
    public Element gameController = null!;

    public void OnTap() => gameController.Get<GameCreatedAController>().NextRoom();
}

/// <summary>The previous-page button of the lobby list.</summary>
public sealed class PrevRoomController : Component, ITapHandler
{
    public Element gameController = null!;

    public void OnTap() => gameController.Get<GameCreatedAController>().PrevRoom();
}

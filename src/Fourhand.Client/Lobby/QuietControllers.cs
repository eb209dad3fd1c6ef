using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

// Events that change nothing: their handlers and controllers, so that the event table knows their names.

public sealed class GameCompletedAController : Component { }

public sealed class SpotReleasedA : QuietEvent;
public sealed class SpotReleasedAController : Component { }

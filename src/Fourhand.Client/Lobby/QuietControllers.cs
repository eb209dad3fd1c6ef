using Fourhand.Client.Engine;

namespace Fourhand.Client.Lobby;


// Controllers of events that change nothing; the event table still knows their names.

public sealed class GameCompletedAController : Component { }

public sealed class SpotReleasedAController : Component { }

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

// Events that change nothing: their handlers and controllers, so that the event table knows their names.

public sealed class GameEnteredG : QuietEvent;
public sealed class GameEnteredGController : Component { }

public sealed class GameLeavedG : QuietEvent;
public sealed class GameLeavedGController : Component { }

public sealed class SecondSpotSeizedP : QuietEvent;
public sealed class SecondSpotSeizedPController : Component { }

public sealed class SpotOutedG : QuietEvent;
public sealed class SpotOutedGController : Component { }

public sealed class SpotReleasedG : QuietEvent;
public sealed class SpotReleasedGController : Component { }

public sealed class SpotSeizedS : QuietEvent;
public sealed class SpotSeizedSController : Component { }

using Fourhand.Client.Engine;

namespace Fourhand.Client.Table;


// Controllers of events that change nothing; the event table still knows their names.

public sealed class GameEnteredGController : Component { }

public sealed class GameLeavedGController : Component { }

public sealed class SecondSpotSeizedPController : Component { }

public sealed class SpotOutedGController : Component { }

public sealed class SpotReleasedGController : Component { }

public sealed class SpotSeizedSController : Component { }

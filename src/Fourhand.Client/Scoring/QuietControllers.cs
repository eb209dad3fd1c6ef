using Fourhand.Client.Engine;

namespace Fourhand.Client.Scoring;


// Controllers of events that change nothing; the event table still knows their names.

public sealed class GameEggedGController : Component { }

public sealed class GameGivenGController : Component { }

public sealed class GameStartedPController : Component { }

public sealed class RoundStartedSController : Component { }

public sealed class RoundStoppedGController : Component { }

public sealed class RoundStoppedSController : Component { }

public sealed class RespectPowerChangedPController : Component { }

public sealed class RatingChangedGController : Component { }

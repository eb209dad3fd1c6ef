/*
 * Pairs event names that need no reaction with empty components, so these events leave the scoring
 * state and the screen as they were.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

// Events that change nothing: their handlers and controllers, so that the event table knows their names.

public sealed class GameEggedG : QuietEvent;
public sealed class GameEggedGController : Component { }

/// <summary>
/// Has no handler beside it because GameGivenG does act: it passes the seat to GameOver.GaveUp, and
/// this component takes no part.
/// </summary>
public sealed class GameGivenGController : Component { }

public sealed class GameStartedP : QuietEvent;
public sealed class GameStartedPController : Component { }

public sealed class RoundStartedS : QuietEvent;
public sealed class RoundStartedSController : Component { }

public sealed class RoundStoppedG : QuietEvent;
public sealed class RoundStoppedGController : Component { }

public sealed class RoundStoppedS : QuietEvent;
public sealed class RoundStoppedSController : Component { }

public sealed class RespectPowerChangedP : QuietEvent;
public sealed class RespectPowerChangedPController : Component { }

public sealed class RatingChangedG : QuietEvent;
public sealed class RatingChangedGController : Component { }

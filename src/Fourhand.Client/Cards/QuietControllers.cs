/*
 * Declares events as pairs of types with empty bodies: a handler derived from QuietEvent and a
 * bare Component. Unlike an EventTo handler, a handler here does not name its controller as a type
 * argument, so only the shared name stem ties the two. The controllers implement no tap, press or
 * data interface.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

// Events that change nothing: their handlers and controllers, so that the event table knows their names.

public sealed class CardGivenG : QuietEvent;
public sealed class CardGivenGController : Component { }

public sealed class DeckShiftedG : QuietEvent;
public sealed class DeckShiftedGController : Component { }

public sealed class GiveCardsAbilityG : QuietEvent;
public sealed class GiveCardsAbilityGController : Component { }

public sealed class HookDefinedG : QuietEvent;
public sealed class HookDefinedGController : Component { }

public sealed class MoveDefinedP : QuietEvent;
public sealed class MoveDefinedPController : Component { }

public sealed class HasLadiesGivenP : QuietEvent;
public sealed class HasLadiesGivenPController : Component { }

public sealed class NoLadiesBothG : QuietEvent;
public sealed class NoLadiesBothGController : Component { }

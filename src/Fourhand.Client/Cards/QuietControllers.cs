using Fourhand.Client.Engine;

namespace Fourhand.Client.Cards;


// Controllers of events that change nothing; the event table still knows their names.

public sealed class CardGivenGController : Component { }

public sealed class DeckShiftedGController : Component { }

public sealed class GiveCardsAbilityGController : Component { }

public sealed class HookDefinedGController : Component { }

public sealed class MoveDefinedPController : Component { }

public sealed class HasLadiesGivenPController : Component { }

public sealed class NoLadiesBothGController : Component { }

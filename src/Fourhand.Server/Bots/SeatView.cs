using Fourhand.Server.Rules;

namespace Fourhand.Server.Bots;

/// <summary>A card a seat played this round, in the order of play.</summary>
public readonly record struct PlayedCard(int Seat, Card Card);

/// <summary>What the table told a seat about one exchange of a single trump.</summary>
/// <param name="Owner">the seat that was offered to put its single trump out (everyone sees its countdown)</param>
/// <param name="PutOut">whether it did (everyone sees it)</param>
/// <param name="Trump">the trump, when this seat saw it (the owner, or his partner when he took it)</param>
/// <param name="Given">the card the partner gave in return, when this seat saw it</param>
/// <param name="Declined">the partner kept his cards, when this seat knows it</param>
public readonly record struct ExchangeSeen(int Owner, bool PutOut, Card? Trump, Card? Given, bool Declined);

/// <summary>
/// Everything one seat may know at a moment of a round, and nothing else: a bot decides from this alone, so it
/// cannot reach the other hands. The table builds it from what it has told that seat.
/// </summary>
public sealed record SeatView
{
    public required int Seat { get; init; }
    public required int Variant { get; init; }
    public required int Trump { get; init; }
    public required int HandSize { get; init; }
    public required int Dealer { get; init; }
    public required Card[] Hand { get; init; }
    /// <summary>Every card played this round, in order; the trick in play is the last <c>Played.Length % 4</c>.</summary>
    public required PlayedCard[] Played { get; init; }
    public required ExchangeSeen[] Exchanges { get; init; }
    /// <summary>Whether this seat's dealt hand has no queens (it may then ask for a new deal before the first trick).</summary>
    public required bool DealtNoQueens { get; init; }
    /// <summary>Sides (1 or 2) whose two hands both have no queens, as the table is told.</summary>
    public required int[] NoQueenSides { get; init; }
    public required int Total1 { get; init; }
    public required int Total2 { get; init; }
    public required int Multiplier { get; init; }
    public required int Stake { get; init; }
    public required int GameStake { get; init; }
    public required int Chips { get; init; }
    public required bool Raised { get; init; }
    /// <summary>Counts the table's moves, so that a question asked twice at the same moment is known as one.</summary>
    public required long Move { get; init; }

    public int Side => Scoring.SideOf(Seat);

    public int TotalOf(int side) => side == 1 ? Total1 : Total2;

    /// <summary>The seat that leads the round's first trick.</summary>
    public int FirstLeader => Scoring.Next(Dealer);
}

using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Game;

/// <summary>An exchange of a round as the table knows it: the owner's trump, whether his partner has answered and what he gave, if anything.</summary>
internal readonly record struct Exchanged(int Owner, bool PutOut, Card Trump, Card? Given, bool Answered);

public sealed partial class Table
{
    private static readonly int[] Sides = [1, 2];

    /// <summary>What <paramref name="seat"/> has been shown: its own hand and what the table told everyone or it alone.</summary>
    public SeatView ViewOf(int seat)
    {
        var s = S(seat);
        return new SeatView
        {
            Seat = seat,
            Variant = Variant.Number,
            Trump = Variant.Trump,
            HandSize = Variant.HandSize,
            Dealer = Dealer,
            Hand = s.Hand.Select(h => h.Face).ToArray(),
            Played = [.. _played],
            Exchanges = _exchanges.Select(e => Seen(e, seat)).ToArray(),
            DealtNoQueens = s.DealtNoQueens,
            NoQueenSides = Sides.Where(NoQueensOnSide).ToArray(),
            Total1 = Totals[0],
            Total2 = Totals[1],
            Multiplier = Multiplier,
            Stake = Stake,
            GameStake = GameStake,
            Chips = s.Player?.Chips ?? 0,
            Raised = s.Raised,
            Move = _move,
        };
    }

    /// <summary>Everyone sees who was offered a put-out and whether he took it; only the two partners see the cards.</summary>
    private static ExchangeSeen Seen(Exchanged e, int seat)
    {
        var declined = e.PutOut && e.Answered && e.Given is null;
        if (seat == e.Owner) return new ExchangeSeen(e.Owner, e.PutOut, e.Trump, e.Given, declined);
        if (seat == Scoring.Partner(e.Owner)) return new ExchangeSeen(e.Owner, e.PutOut, e.Given is null ? null : e.Trump, e.Given, declined);
        return new ExchangeSeen(e.Owner, e.PutOut, null, null, false);
    }

    /// <summary>
    /// Bots say before the first trick whether they ask for a new deal or raise. Saying nothing takes no time;
    /// saying something waits the bot's delay, as any bot's answer does.
    /// </summary>
    private bool StepDeclarations(DateTimeOffset now)
    {
        if (!BeforeFirstTrick)
        {
            _toDeclare.Clear();
            return false;
        }
        foreach (var n in _toDeclare.ToList())
        {
            var seat = S(n);
            if (!seat.IsBot)
            {
                _toDeclare.Remove(n);
                continue;
            }
            if (BotAsk(BotQuestion.Declare, seat) is not { } a) continue;
            var redeal = a.Yes && seat.DealtNoQueens;
            var raise = a.Raise > 0 && !seat.Raised;
            if ((redeal || raise) && now < _botDue) continue;
            _toDeclare.Remove(n);
            // A raise the bot's chips do not cover is refused and changes nothing.
            if (raise) Raise(seat, a.Raise);
            if (redeal)
            {
                DeclareNoLadies(seat, now);
                return true;
            }
            if (raise) return true;
        }
        return false;
    }
}

/*
 * Takes the two declarations a seated player may make early in a round: asking for a new deal and
 * raising the stake. Each request returns null when accepted and a refusal otherwise, and nothing
 * changes until its checks have passed.
 */
using Fourhand.Server.Rules;

namespace Fourhand.Server.Game;

// Before the first trick a seat dealt no queen may ask for a new deal, and any seat may raise the stake once.
public sealed partial class Table
{
    /// <summary>
    /// Stays true through the whole first trick, since PlayCard moves TrickNumber to 2 only after
    /// the fourth card.
    /// </summary>
    internal bool BeforeFirstTrick => Phase == Phase.Exchange || (Phase == Phase.Play && TrickNumber == 1);

    public string? NoLadies(Session session, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (!BeforeFirstTrick) return Refusals.NotNow;
        if (!seat.DealtNoQueens) return Refusals.HasQueens;
        DeclareNoLadies(seat, now);
        Run(now);
        return null;
    }

    private void DeclareNoLadies(Seat seat, DateTimeOffset now)
    {
        _news.NoLadies(seat.Number);
        _gathered.Clear();
        StartRound(now, nextDealer: false);
    }

    public string? RaiseStake(Session session, int glass, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (!BeforeFirstTrick || seat.Raised) return Refusals.NotNow;
        return Raise(seat, glass);
    }

    private string? Raise(Seat seat, int glass)
    {
        if (glass < 1 || glass > 1_000_000) return Refusals.BadRaise;
        // With a stake of 100, a raise of 50 needs 150 chips. They are only compared here;
        // FinishGame settles the raised GameStake.
        if (seat.Player!.Chips < GameStake + glass) return Refusals.NoChips;
        seat.Raised = true;
        GameStake += glass;
        _news.StakeRaised(seat, S(Scoring.Partner(seat.Number)));
        return null;
    }
}

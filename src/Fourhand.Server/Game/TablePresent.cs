/*
 * Replays the table's current state to one session as a run of separate events. Present sends the
 * header and seats, stops there unless a game is running, then uses PresentHand for the session's
 * own cards and PresentQuestion for whatever the current phase is waiting on. The seat found for
 * the session decides what is private: without one, it gets the shared events but no card faces
 * from any hand. None of these methods assigns a table field.
 */
using Fourhand.Server.Rules;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

public sealed partial class Table
{
    /// <summary>
    /// The table as it stands, for a session that enters it or whose queue was lost: the header, the seats, and
    /// for a running game the hands, the trick in play, the piles, the score, the stake and the open question
    /// with what is left of its time.
    /// </summary>
    public void Present(Session session, DateTimeOffset now)
    {
        var p = session.Player;
        session.Send("gameEnteredP", new EventData
        {
            sessionId = session.Id,
            playerId = p.Token,
            game = Id,
            player = p.Info,
            glass = p.Chips,
            played = p.Played,
            stake = Stake,
            variant = Variant.Number,
        });
        foreach (var s in _seats)
        {
            if (s.IsEmpty) session.Send("seizeSpotAbilityP", new EventData { number = s.Number, spot = s.Number });
            else session.Send("spotSeizedG", SeatData(s));
        }
        foreach (var s in _seats)
            if (!s.IsEmpty) session.Send("spotTimedP", new EventData { number = s.Number, time = SpotTime(s, now) });
        if (GameRunning)
            session.Send("gameStartedG", new EventData { total1 = Totals[0], total2 = Totals[1] });
        // Matches only a seat held by a person through this very session. It is null for a session
        // without a seat, and the private events below depend on it.
        var own = _seats.FirstOrDefault(s => s.IsPerson && s.Session == session);
        if (own is not null) session.Send("spotSeizedP", new EventData { number = own.Number, spot = own.Number });
        if (Phase == Phase.Confirming)
        {
            foreach (var s in _seats)
                if (s.Confirmed) session.Send("spotConfirmedG", new EventData { spot = s.Number });
            // The pattern also fails on null, so a session without a seat is never asked to
            // confirm.
            if (own is { Confirmed: false }) session.Send("confirmSpotAbilityP", new EventData { spot = own.Number });
        }
        if (!GameRunning) return;
        if (own is not null) PresentHand(session, own);
        foreach (var s in _seats)
        {
            // Gives only the place of each card, never its face. The session's own seat is
            // included, after PresentHand has already sent its faces.
            foreach (var h in s.Hand) session.Send("cardGivenG", new EventData { spot = s.Number, number = h.Place });
            // The stored count is replayed as one event per trick: Tricks = 3 sends mounts 1, 2
            // and 3, and 0 sends nothing.
            for (var m = 1; m <= s.Tricks; m++) session.Send("trickScoredG", new EventData { spot = s.Number, mount = m, number = m });
        }
        for (var i = 0; i < _trick.Count; i++)
        {
            var (seat, card) = _trick[i];
            // Positions count from 1, so the card at index 0 of the trick goes out as position 1.
            session.Send("cardMovedG", new EventData { position = i + 1, spot = seat, deck = card.Face.Deck, card = card.Id });
        }
        PresentQuestion(session, own, now);
    }

    private void PresentHand(Session session, Seat own)
    {
        session.Send("gameStartedS");
        foreach (var h in own.Hand)
            session.Send("cardGivenP", new EventData { number = h.Place, deck = h.Face.Deck, card = h.Id });
        // The header carried Stake, so the running game's stake is sent only when it differs.
        if (GameStake != Stake) session.Send("stakeRaisedP", new EventData { stake = GameStake });
        // The queens notice and the offer to raise belong to the time before the first trick;
        // later the hand ends here.
        if (!BeforeFirstTrick) return;
        session.Send(own.DealtNoQueens ? "noLadiesGivenP" : "hasLadiesGivenP", new EventData { spot = own.Number });
        if (!own.Raised) session.Send("raiseStakeAbilityS", new EventData { bonus = 0, doubleTime = 0, rating = RaiseRating(own) });
    }

    private void PresentQuestion(Session session, Seat? own, DateTimeOffset now)
    {
        // A phase without a case, or an exchange with no card or no seat for this session, sends
        // nothing.
        switch (Phase)
        {
            case Phase.Shuffle:
                session.Send("roundStartedG", new EventData { spot = Dealer, time = SecondsLeft(now) });
                if (own?.Number == Dealer) session.Send("shuffleCardsAbilityP");
                break;
            case Phase.Cut:
                // The cut falls to the seat Scoring.Previous gives for the dealer, so that seat
                // gets the ability and the dealer does not.
                var cutter = Scoring.Previous(Dealer);
                session.Send("shiftGivenG", new EventData { spot = cutter, time = SecondsLeft(now) });
                if (own?.Number == cutter) session.Send("shiftDeckAbilityP");
                break;
            // The exchange has two halves. Until _exchangeAnswering is set, the seat in
            // _exchangeSeat is shown the single trump; after that, its partner gets their own hand
            // to choose from, with spot naming the other seat. The remaining seats get nothing.
            case Phase.Exchange when _exchangeCard is { } single && own is not null:
                if (!_exchangeAnswering && own.Number == _exchangeSeat)
                    session.Send("singleTrumpGivenP", new EventData { deck = single.Face.Deck, card = single.Id, number = single.Place });
                else if (_exchangeAnswering && own.Number == Scoring.Partner(_exchangeSeat))
                    session.Send("exchangeOutP", new EventData
                    {
                        spot = _exchangeSeat,
                        cards = own.Hand.Select(h => new CardInfo(h.Id, h.Place, h.Face.Deck)).ToArray(),
                    });
                break;
            case Phase.Play:
                // No deadline gives 0, and a deadline already past is held at 0 rather than going
                // negative.
                var left = _deadline is { } d ? Math.Max(0, Seconds(d - now)) : 0;
                session.Send("moveDefinedG", new EventData { spot = ToMove, time = left });
                if (own is null || own.Number != ToMove) break;
                session.Send("moveDefinedP", new EventData { spot = ToMove });
                var hand = own.Hand.Select(h => h.Face).ToList();
                var trick = _trick.Select(t => t.Card.Face).ToList();
                // Each card in the hand gets one of the two events, judged against the whole hand
                // and the trick so far.
                foreach (var h in own.Hand)
                    session.Send(Play.IsLegal(hand, trick, h.Face) ? "putCardAbilityP" : "notPutCardAbilityP", new EventData { number = h.Place });
                session.OfferMove(Id, _move);
                break;
        }
    }
}

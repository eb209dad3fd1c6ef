/*
 * Runs the trump exchange as a chain of questions, one seat at a time. NextExchange takes seats
 * from the queue until one holds a single trump, and starts play when the queue is empty. Players
 * answer through ExchangeOut and ExchangeIn, while StepExchange supplies bot answers and timeouts;
 * both ways meet in PutOut and GiveIn, which lead back to NextExchange. A null _exchangeCard means
 * no question is open, and _exchangeAnswering tells whether the owner or his partner is being
 * asked.
 */
using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Game;

// Before the first trick a seat with a single trump may put it out to his partner, who gives a card for it or none.
public sealed partial class Table
{
    private void NextExchange(DateTimeOffset now)
    {
        _exchangeCard = null;
        _exchangeAnswering = false;
        while (_exchangeQueue.Count > 0)
        {
            var seat = _exchangeQueue.Dequeue();
            // Looked up when the seat's turn comes, not when it was queued, so cards swapped in an
            // earlier exchange count.
            var single = SingleTrump(S(seat));
            if (single is null) continue;
            _exchangeSeat = seat;
            _exchangeCard = single;
            Wait(now, _settings.MoveLimit);
            _news.SingleTrump(seat, single, Seconds(_settings.MoveLimit));
            BotForesee(BotQuestion.PutOut, S(seat));
            return;
        }
        StartPlay(now);
    }

    /// <summary>
    /// Returns true only when it has settled an answer; false means the exchange is still waiting.
    /// </summary>
    private bool StepExchange(DateTimeOffset now)
    {
        if (_exchangeCard is null) return false;
        if (!_exchangeAnswering)
        {
            if (!Due(_exchangeSeat, now)) return false;
            // Anyone who lets the time run out keeps his card.
            var put = false;
            // A bot with no answer yet keeps the question open until the deadline; after that it
            // is no longer asked and the default, keeping the card, stands.
            if (S(_exchangeSeat).IsBot && now < _deadline)
            {
                if (BotAsk(BotQuestion.PutOut, S(_exchangeSeat)) is not { } answer) return false;
                put = answer.Yes;
            }
            PutOut(put ? 1 : 0, now);
            return true;
        }
        var partner = Scoring.Partner(_exchangeSeat);
        if (!Due(partner, now)) return false;
        var p = S(partner);
        HandCard? given = null;
        if (p.IsBot && now < _deadline)
        {
            if (BotAsk(BotQuestion.GiveIn, p) is not { } answer) return false;
            // The bot names a face, which is matched to a card in its hand; a face it does not
            // hold leaves given null and counts as declining.
            if (answer.Yes && answer.Card is { } give) given = p.Hand.FirstOrDefault(h => h.Face == give);
        }
        GiveIn(given is null ? 0 : 1, given, now);
        return true;
    }

    public string? ExchangeOut(Session session, int card, int @out, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (Phase != Phase.Exchange || _exchangeAnswering || _exchangeCard is null || seat.Number != _exchangeSeat)
            return Refusals.NotNow;
        // The id must be that of the trump on offer, even when the player chooses to keep it.
        if (card != _exchangeCard.Id) return Refusals.CardNotAllowed;
        PutOut(@out, now);
        Run(now);
        return null;
    }

    private void PutOut(int answer, DateTimeOffset now)
    {
        _news.Answered(_exchangeSeat, SecondsToDeadline(now));
        // A kept trump is recorded as answered at once. One put out stays unanswered until GiveIn
        // completes this same entry, which it finds as the last in the list.
        _exchanges.Add(new Exchanged(_exchangeSeat, answer == 1, _exchangeCard!.Face, null, answer != 1));
        if (answer != 1)
        {
            NextExchange(now);
            return;
        }
        var seat = S(_exchangeSeat);
        // From here until GiveIn the trump is in no hand and only _exchangeCard holds it, so
        // GiveIn has to place it with one of the two.
        seat.Hand.Remove(_exchangeCard!);
        _exchangeAnswering = true;
        Wait(now, _settings.MoveLimit);
        var partner = S(Scoring.Partner(seat.Number));
        _news.PutOut(seat.Number, partner, Seconds(_settings.MoveLimit));
        BotForesee(BotQuestion.GiveIn, partner);
    }

    public string? ExchangeIn(Session session, int exchange, int card, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (Phase != Phase.Exchange || !_exchangeAnswering || seat.Number != Scoring.Partner(_exchangeSeat))
            return Refusals.NotNow;
        HandCard? given = null;
        // The card id matters only when something is given; any exchange value other than 1
        // declines and ignores it.
        if (exchange == 1)
        {
            given = seat.Hand.FirstOrDefault(h => h.Id == card);
            if (given is null) return Refusals.CardNotAllowed;
        }
        GiveIn(exchange == 1 ? 1 : 0, given, now);
        Run(now);
        return null;
    }

    private void GiveIn(int answer, HandCard? given, DateTimeOffset now)
    {
        var owner = S(_exchangeSeat);
        var partner = S(Scoring.Partner(_exchangeSeat));
        var trump = _exchangeCard!;
        _news.Answered(partner.Number, SecondsToDeadline(now));
        _news.TakenIn(owner.Number, partner.Number);
        _exchanges[^1] = _exchanges[^1] with { Answered = true };
        if (answer == 1 && given is not null)
        {
            _exchanges[^1] = _exchanges[^1] with { Given = given.Face };
            partner.Hand.Remove(given);
            // Faces and ids change hands but places stay: a trump from place 3 swapped for a card
            // at place 7 puts the given card at the owner's 3 and the trump at the partner's 7.
            var toOwner = new HandCard(given.Face, given.Id, trump.Place);
            var toPartner = new HandCard(trump.Face, trump.Id, given.Place);
            owner.Hand.Add(toOwner);
            partner.Hand.Add(toPartner);
            _news.CardGiven(owner.Number, toOwner);
            _news.CardGiven(partner.Number, toPartner);
        }
        else
        {
            owner.Hand.Add(trump);
            _news.CardGiven(owner.Number, trump);
        }
        // Add appends at the end, so both hands are sorted back into place order.
        owner.Hand.Sort((a, b) => a.Place.CompareTo(b.Place));
        partner.Hand.Sort((a, b) => a.Place.CompareTo(b.Place));
        NextExchange(now);
    }
}

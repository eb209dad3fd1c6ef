/*
 * Plays a round card by card and closes the round and the game. BeginMove asks a seat for a card,
 * PutCard checks a player's answer, and PlayCard lays it, then asks the next seat or scores the
 * full trick. When the hands are empty EndRound adds to the totals and either sets a pause or
 * finishes the game, which GiveGame can also end early. GameOver must come before the news of the
 * end and FinishGame after it; AfterGame later returns the table to seating.
 */
using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Game;

// The tricks, the round's score, and the game's end with its stake settled.
public sealed partial class Table
{
    private void StartPlay(DateTimeOffset now)
    {
        Phase = Phase.Play;
        ToMove = Scoring.Next(Dealer);
        TrickNumber = 1;
        BeginMove(now);
    }

    private void BeginMove(DateTimeOffset now)
    {
        _moveStarted = now;
        // Raised before MoveAsked, because the offer sent to the player is marked with the move's
        // number and PutCard accepts a card only if the session was given that move.
        _move++;
        Wait(now, _settings.MoveLimit);
        var seat = S(ToMove);
        _news.MoveAsked(seat, Seconds(_settings.MoveLimit));
        BotForesee(BotQuestion.Card, seat);
    }

    /// <summary>Which cards of his hand the mover may play on the trick as it stands: bit i for <c>Hand[i]</c>.</summary>
    internal int Playable(Seat mover)
    {
        var hand = mover.Hand.Select(h => h.Face).ToList();
        var trick = _trick.Select(t => t.Card.Face).ToList();
        // If the first and third of three cards are legal, the result is 1 + 4 = 5. Bits follow
        // the hand's current order, so a mask is valid only until the hand changes.
        var legal = 0;
        for (var i = 0; i < hand.Count; i++)
            if (Play.IsLegal(hand, trick, hand[i])) legal |= 1 << i;
        return legal;
    }

    public string? PutCard(Session session, int card, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (Phase != Phase.Play || seat.Number != ToMove || !session.WasGiven(Id, _move)) return Refusals.NotYourTurn;
        var h = seat.Hand.FirstOrDefault(x => x.Id == card);
        // Legality is checked again against the current hand and trick, so the choice offered to
        // the client is not relied on.
        if (h is null || !Play.IsLegal(seat.Hand.Select(x => x.Face).ToList(), _trick.Select(t => t.Card.Face).ToList(), h.Face))
            return Refusals.CardNotAllowed;
        PlayCard(seat, h, now);
        Run(now);
        return null;
    }

    private void PlayCard(Seat seat, HandCard h, DateTimeOffset now)
    {
        seat.Hand.Remove(h);
        _trick.Add((seat.Number, h));
        _played.Add(new PlayedCard(seat.Number, h.Face));
        var left = _settings.MoveLimit - (now - _moveStarted);
        // A card laid after the limit would give a negative rest, which is shown as 0.
        _news.CardPlayed(seat.Number, h, _trick.Count, Math.Max(0, Seconds(left)));
        if (_trick.Count < 4)
        {
            ToMove = Scoring.Next(seat.Number);
            BeginMove(now);
            return;
        }
        // WinnerIndex gives a position within the trick, not a seat; the entry at that position
        // names the seat, whoever led.
        var winner = _trick[Play.WinnerIndex(_trick.Select(t => t.Card.Face).ToList(), Variant.Trump)].Seat;
        var w = S(winner);
        w.Tricks++;
        var side = Scoring.SideOf(winner) - 1;
        RoundTricks[side]++;
        RoundPoints[side] += Play.Points(_trick.Select(t => t.Card.Face));
        _gathered.AddRange(_trick.Select(t => t.Card.Face));
        // Listeners get a list of their own, built before the trick is cleared below.
        TrickTaken?.Invoke(_trick.Select(t => (t.Seat, t.Card.Face)).ToList(), winner);
        _news.TrickTaken(winner, w.Tricks, TrickNumber);
        _trick.Clear();
        // Past the first trick nobody may declare or raise.
        _toDeclare.Clear();
        if (_seats.All(s => s.Hand.Count == 0))
        {
            EndRound(now);
            return;
        }
        _news.Leads(winner);
        ToMove = winner;
        TrickNumber++;
        BeginMove(now);
    }

    private void EndRound(DateTimeOffset now)
    {
        var r = Scoring.Round(RoundPoints[0], RoundPoints[1], RoundTricks[0], RoundTricks[1], Multiplier);
        // The round above is scored with the old multiplier; an egg doubles it for the next, so
        // two in a row take 1 to 2 to 4, and a round without one resets it to 1.
        Multiplier = r.Egg ? Multiplier * 2 : 1;
        Totals[0] += r.Points1;
        Totals[1] += r.Points2;
        RoundEnded?.Invoke(RoundPoints[0], RoundPoints[1]);
        var winner = Scoring.GameWinner(Totals[0], Totals[1]);
        if (winner != 0) GameOver(now);
        _news.RoundScored(r.Points1, r.Points2, r.Egg);
        if (winner != 0)
        {
            FinishGame(winner);
            return;
        }
        Phase = Phase.RoundPause;
        _deadline = now + _settings.RoundPause;
    }

    public string? GiveGame(Session session, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        if (!GameRunning) return Refusals.NotNow;
        var seat = SeatOf(session);
        GameOver(now);
        _news.GameGiven(seat.Number);
        seat.LeavesAfterGame = true;
        // Sides are 1 and 2, so 3 minus the side of the one giving up is the winner. This precedes
        // Release because settling reads the player of every seat.
        FinishGame(3 - Scoring.SideOf(seat.Number));
        // The one who gave up wanted out: he leaves the table at once.
        Release(seat, outed: false);
        RemoveMember(session);
        CloseIfDeserted(now);
        _host.EnterLobby(session);
        return null;
    }

    /// <summary>
    /// From here the table stands as after the game, before anyone hears how it ended: a member whose queue was
    /// lost is shown it now and hears the end with the others, where a present taken later would show no game at all.
    /// </summary>
    private void GameOver(DateTimeOffset now)
    {
        Phase = Phase.GamePause;
        _deadline = now + _settings.RoundPause;
        _news.CatchUp(now);
    }

    private void FinishGame(int winner)
    {
        var balances = _seats.Select(s => s.Player!.Chips).ToArray();
        var delta = Scoring.Settle(winner, GameStake, balances);
        // Settled before GameSettled is told, since that news reads each player's chips as they
        // stand. The changes are indexed by seat number less one, so _seats must be in number
        // order.
        _host.Settle(_seats.Select(s => new ChipChange(s.Player!, delta[s.Number - 1], true)).ToList());
        _news.GameSettled(winner);
        GameEnded?.Invoke(winner);
        foreach (var s in _seats) s.Confirmed = false;
    }

    private void AfterGame(DateTimeOffset now)
    {
        Phase = Phase.Seating;
        _deadline = null;
        foreach (var s in _seats)
        {
            // A person stays only with an open session and chips for the table's basic Stake, not
            // the raised GameStake; bots are funded instead of being released.
            if (s.IsPerson && (s.Session is null || s.Session.Closed || s.Player!.Chips < Stake)) Release(s, outed: true);
            else if (s.IsBot) _host.FundBot(s.Player!, Stake);
        }
        // Checked after the releases, so seats just freed also start the wait for bots.
        if (_seats.Any(s => s.IsEmpty)) _botJoinAt = now + _settings.BotJoinDelay;
        CloseIfDeserted(now);
    }
}

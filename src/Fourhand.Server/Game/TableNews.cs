using Fourhand.Server.Rules;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

/// <summary>
/// What a table tells: each happening of its game as the wire events it makes, their payloads and who hears
/// them, and the table as it stands for a member who has seen none of it. The rules say what happened and
/// know no event; the event names live here alone, so the rules and the wire change apart.
/// </summary>
internal sealed class TableNews(Table table, Seat[] seats, List<Session> members, ITableHost host)
{
    // The seats and members come as the table's own array and list, not its read-only views: a loop over
    // them allocates nothing, and one runs for every event.

    // ---------------------------------------------------------------- audiences

    /// <summary>Everyone at the table hears the same event: one payload, shared.</summary>
    private void ToTable(string name, EventData? d = null)
    {
        var e = WireEvent.Of(name, d);
        foreach (var m in members) m.Send(e);
    }

    private void ToSeated(string name, EventData? d = null)
    {
        var e = WireEvent.Of(name, d);
        foreach (var s in seats)
            if (s.IsPerson) s.Session?.Send(e);
    }

    private void ToSeat(int seat, string name, EventData? d = null)
    {
        var s = seats[seat - 1];
        if (s.IsPerson) s.Session?.Send(name, d);
    }

    private void ToLobby(string name, EventData d) => host.ToLobby(WireEvent.Of(name, d));

    private static EventData SeatData(Seat s) => new()
    {
        number = s.Number,
        spot = s.Number,
        player = s.Player!.Info,
        glass = s.Player.Chips,
        played = s.Player.Played,
    };

    private static EventData Spot(int spot) => new() { number = spot, spot = spot };

    // ---------------------------------------------------------------- members and seats

    /// <summary>A new member came in: the others see him.</summary>
    public void Entered(Session member)
    {
        foreach (var m in members)
            if (m != member) m.Send("gameEnteredG", new EventData { player = member.Player.Info });
    }

#pragma warning disable CA1822 // told through the table's news like every other happening, though it needs none of its audiences
    /// <summary>He asked for a seat while he holds one (here or at another table).</summary>
    public void AlreadySeated(Session member, int spot) => member.Send("secondSpotSeizedP", new EventData { number = spot });

    /// <summary>He asked for a seat he cannot have: it is taken, or his chips do not cover the stake.</summary>
    public void SeatDenied(Session member, int spot) => member.Send("spotNotSeizedP", new EventData { number = spot });
#pragma warning restore CA1822

    /// <summary>A person (or, with no person, a bot) sat down.</summary>
    public void Seated(Seat seat, Session? person)
    {
        ToTable("spotSeizedG", SeatData(seat));
        person?.Send("spotSeizedP", Spot(seat.Number));
        foreach (var s in seats)
            if (s != seat && s.IsPerson) s.Session?.Send("spotSeizedS", Spot(seat.Number));
        ToLobby("spotSeizedA", new EventData { game = table.Id, spot = seat.Number });
    }

    /// <summary>Seat <paramref name="spot"/> is free again; <paramref name="person"/> held it, and was sent off when <paramref name="outed"/>.</summary>
    public void Released(int spot, Session? person, bool outed)
    {
        if (outed) ToTable("spotOutedG", Spot(spot));
        person?.Send("spotReleasedP", Spot(spot));
        ToTable("spotReleasedG", Spot(spot));
        ToTable("seizeSpotAbilityP", Spot(spot));
        ToLobby("spotReleasedA", new EventData { game = table.Id, spot = spot });
        ToLobby("seizeGameAbilityP", new EventData { game = table.Id, spot = spot });
    }

    public void Left(Session member) => ToTable("gameLeavedG", new EventData { player = member.Player.Info });

    /// <summary>The table closes: everyone still at it goes to the lobby.</summary>
    public void Closing()
    {
        foreach (var m in members) m.Send("enterSelectorP");
    }

    public void Said(int spot, string text) => ToTable("messageSentG", new EventData { spot = spot, text = text });

    /// <summary>Connection ages for the seats, and each member's own.</summary>
    public void Times(DateTimeOffset now)
    {
        foreach (var s in seats)
            if (!s.IsEmpty) ToTable("spotTimedP", new EventData { number = s.Number, time = table.SpotTime(s, now) });
        foreach (var m in members)
            m.Send("profileTimedP", new EventData { time = Math.Max(0, (int)(now - m.LastSeen).TotalSeconds) });
    }

    // ---------------------------------------------------------------- confirming

    public void ConfirmAsked()
    {
        foreach (var s in seats)
            if (s.IsPerson) s.Session?.Send("confirmSpotAbilityP", new EventData { spot = s.Number });
    }

    public void Confirmed(int spot) => ToTable("spotConfirmedG", new EventData { spot = spot });

    // ---------------------------------------------------------------- game and rounds

    public void GameStarted()
    {
        ToTable("gameStartedG", new EventData { total1 = 0, total2 = 0 });
        ToSeated("gameStartedS");
        ToSeated("gameStartedP");
    }

    /// <summary>A new deal: the dealer is asked to shuffle within <paramref name="seconds"/>.</summary>
    public void RoundStarted(int dealer, int seconds)
    {
        ToTable("roundStartedG", new EventData { spot = dealer, time = seconds });
        ToSeated("roundStartedS", new EventData { spot = dealer });
        if (table.GameStake != table.Stake) ToSeated("stakeRaisedP", new EventData { stake = table.GameStake });
        ToSeat(dealer, "shuffleCardsAbilityP");
    }

    /// <summary>A seat answered with <paramref name="secondsLeft"/> of its time unused: its countdown stops there on every screen.</summary>
    public void Answered(int spot, int secondsLeft) => ToTable("moveTimedG", new EventData { spot = spot, time = secondsLeft });

    public void Shuffled(int dealer) => ToTable("giveCardsAbilityG", new EventData { spot = dealer });

    public void CutAsked(int cutter, int seconds)
    {
        ToTable("shiftGivenG", new EventData { spot = cutter, time = seconds });
        ToSeat(cutter, "shiftDeckAbilityP");
    }

    public void DeckCut(int cutter) => ToTable("deckShiftedG", new EventData { spot = cutter });

    /// <summary>The hands are dealt: each seat its own cards, everyone their backs, and what each may now declare.</summary>
    public void Dealt()
    {
        ToTable("cardsGivenG");
        foreach (var s in seats)
            foreach (var h in s.Hand)
            {
                ToSeat(s.Number, "cardGivenP", HandData(h));
                ToTable("cardGivenG", new EventData { spot = s.Number, number = h.Place });
            }
        foreach (var s in seats)
            ToSeat(s.Number, s.DealtNoQueens ? "noLadiesGivenP" : "hasLadiesGivenP", new EventData { spot = s.Number });
        for (var side = 1; side <= 2; side++)
            if (table.NoQueensOnSide(side)) ToTable("noLadiesBothG", new EventData { spot = side });
        foreach (var s in seats)
            if (s.IsPerson) ToSeat(s.Number, "raiseStakeAbilityS", RaiseAbility(s));
    }

    public void NoLadies(int spot) => ToTable("noLadiesG", new EventData { spot = spot });

    /// <summary>The game's stake went up by <paramref name="by"/>'s raise; his partner, a person who has not raised, may answer it.</summary>
    public void StakeRaised(Seat by, Seat partner)
    {
        ToSeated("stakeRaisedP", new EventData { stake = table.GameStake, spot = by.Number });
        if (partner.IsPerson && !partner.Raised)
            ToSeat(partner.Number, "partnerRaisedP", new EventData { bonus = 0, doubleTime = 0, rating = table.RaiseRating(partner), spot = by.Number });
    }

    // ---------------------------------------------------------------- exchange

    /// <summary><paramref name="owner"/> holds a single trump and decides, within <paramref name="seconds"/>, whether to put it out.</summary>
    public void SingleTrump(int owner, HandCard trump, int seconds)
    {
        // The seat's countdown tells everyone who decides, and its stop that the decision is taken.
        ToTable("moveDefinedG", new EventData { spot = owner, time = seconds });
        ToSeat(owner, "singleTrumpGivenP", TrumpData(trump));
    }

    /// <summary>The trump is put out: the partner chooses, within <paramref name="seconds"/>, a card to give for it or none.</summary>
    public void PutOut(int owner, Seat partner, int seconds)
    {
        ToTable("exchangeOutG", new EventData { spot = owner });
        ToTable("moveDefinedG", new EventData { spot = partner.Number, time = seconds });
        ToSeat(partner.Number, "exchangeOutP", OfferData(owner, partner));
    }

    public void TakenIn(int owner, int partner) => ToTable("exchangeInG", new EventData { exchangeSpot = owner, spot = partner });

    /// <summary>A card came into <paramref name="spot"/>'s hand at its place.</summary>
    public void CardGiven(int spot, HandCard card) => ToSeat(spot, "cardGivenP", HandData(card));

    // ---------------------------------------------------------------- play

    /// <summary><see cref="Table.ToMove"/> is to play within <paramref name="seconds"/>.</summary>
    public void MoveAsked(Seat mover, int seconds)
    {
        ToTable("moveDefinedG", new EventData { spot = mover.Number, time = seconds });
        ToSeat(mover.Number, "moveDefinedP", new EventData { spot = mover.Number });
        if (mover.IsPerson && mover.Session is { } session) OfferMove(session, mover);
    }

    /// <summary>A card went onto the trick at <paramref name="position"/>, its player's time stopping at <paramref name="secondsLeft"/>.</summary>
    public void CardPlayed(int spot, HandCard card, int position, int secondsLeft)
    {
        ToTable("cardMovedG", new EventData { position = position, spot = spot, deck = card.Face.Deck, card = card.Id });
        Answered(spot, secondsLeft);
    }

    /// <summary>The trick went to <paramref name="winner"/>, his <paramref name="mount"/>th, the round's <paramref name="trick"/>th.</summary>
    public void TrickTaken(int winner, int mount, int trick) => ToTable("trickScoredG", new EventData { spot = winner, mount = mount, number = trick });

    public void Leads(int spot) => ToTable("hookDefinedG", new EventData { spot = spot });

    /// <summary>The round's end: its points as played, the points it counts for each side, and the game's totals.</summary>
    public void RoundScored(int points1, int points2, bool egg)
    {
        ToTable("roundScoredG", RoundData(points1, points2));
        if (egg) ToTable("gameEggedG");
        RoundOver();
    }

    /// <summary><paramref name="spot"/> gave the game up: the round ends counting -1 to his side.</summary>
    public void GameGiven(int spot)
    {
        var side = Scoring.SideOf(spot);
        ToTable("roundScoredG", RoundData(side == 1 ? -1 : 0, side == 2 ? -1 : 0));
        RoundOver();
        ToTable("gameGivenG", new EventData { spot = spot });
    }

    private void RoundOver()
    {
        ToTable("roundLostG", new EventData { total1 = table.Totals[0], total2 = table.Totals[1] });
        ToTable("roundStoppedG");
        ToSeated("roundStoppedS");
    }

    private EventData RoundData(int total1, int total2) => new()
    {
        player1 = seats[0].Player?.Info,
        player2 = seats[2].Player?.Info,
        player3 = seats[1].Player?.Info,
        player4 = seats[3].Player?.Info,
        score1 = table.RoundPoints[0],
        score2 = table.RoundPoints[1],
        total1 = total1,
        total2 = total2,
    };

    /// <summary>The game is won by side <paramref name="winner"/> and its stake settled: each seat's chips as they are now.</summary>
    public void GameSettled(int winner)
    {
        foreach (var s in seats)
        {
            var won = Scoring.SideOf(s.Number) == winner;
            ToTable(won ? "stakeWonG" : "stakeLostG", new EventData { spot = s.Number, glass = s.Player!.Chips });
            ToSeat(s.Number, won ? "stakeWonP" : "stakeLostP", new EventData { glass = s.Player.Chips, spot = s.Number });
        }
        ToTable("ratingChangedG");
        ToSeated("respectPowerChangedP");
        ToTable("gameCompletedG");
        ToSeated("gameCompletedS");
    }

    // ---------------------------------------------------------------- the table as it stands

    /// <summary>
    /// For a session that enters or whose queue was lost: the header, the seats, and for a running game the
    /// hands, the trick in play, the piles, the score, the stake and the open question with what is left of its time.
    /// </summary>
    public void Present(Session session, DateTimeOffset now)
    {
        var p = session.Player;
        session.Send("gameEnteredP", new EventData
        {
            sessionId = session.Id,
            playerId = p.Token,
            game = table.Id,
            player = p.Info,
            glass = p.Chips,
            played = p.Played,
            stake = table.Stake,
            variant = table.Variant.Number,
        });
        foreach (var s in seats)
        {
            if (s.IsEmpty) session.Send("seizeSpotAbilityP", Spot(s.Number));
            else session.Send("spotSeizedG", SeatData(s));
        }
        foreach (var s in seats)
            if (!s.IsEmpty) session.Send("spotTimedP", new EventData { number = s.Number, time = table.SpotTime(s, now) });
        if (table.GameRunning)
            session.Send("gameStartedG", new EventData { total1 = table.Totals[0], total2 = table.Totals[1] });
        var own = seats.FirstOrDefault(s => s.IsPerson && s.Session == session);
        if (own is not null) session.Send("spotSeizedP", Spot(own.Number));
        if (table.Phase == Phase.Confirming)
        {
            foreach (var s in seats)
                if (s.Confirmed) session.Send("spotConfirmedG", new EventData { spot = s.Number });
            if (own is { Confirmed: false }) session.Send("confirmSpotAbilityP", new EventData { spot = own.Number });
        }
        if (!table.GameRunning) return;
        if (own is not null) PresentHand(session, own);
        foreach (var s in seats)
        {
            foreach (var h in s.Hand) session.Send("cardGivenG", new EventData { spot = s.Number, number = h.Place });
            for (var m = 1; m <= s.Tricks; m++) session.Send("trickScoredG", new EventData { spot = s.Number, mount = m, number = m });
        }
        for (var i = 0; i < table.Trick.Count; i++)
        {
            var (seat, card) = table.Trick[i];
            session.Send("cardMovedG", new EventData { position = i + 1, spot = seat, deck = card.Face.Deck, card = card.Id });
        }
        PresentQuestion(session, own, now);
    }

    /// <summary>Members whose queue was lost are shown the table as it stands now, and hear what follows from here.</summary>
    public void CatchUp(DateTimeOffset now)
    {
        foreach (var m in members)
        {
            if (!m.NeedsPresent) continue;
            m.NeedsPresent = false;
            Present(m, now);
        }
    }

    private void PresentHand(Session session, Seat own)
    {
        session.Send("gameStartedS");
        foreach (var h in own.Hand) session.Send("cardGivenP", HandData(h));
        if (table.GameStake != table.Stake) session.Send("stakeRaisedP", new EventData { stake = table.GameStake });
        if (!table.BeforeFirstTrick) return;
        session.Send(own.DealtNoQueens ? "noLadiesGivenP" : "hasLadiesGivenP", new EventData { spot = own.Number });
        if (!own.Raised) session.Send("raiseStakeAbilityS", RaiseAbility(own));
    }

    private void PresentQuestion(Session session, Seat? own, DateTimeOffset now)
    {
        switch (table.Phase)
        {
            case Phase.Shuffle:
                session.Send("roundStartedG", new EventData { spot = table.Dealer, time = table.SecondsLeft(now) });
                if (own?.Number == table.Dealer) session.Send("shuffleCardsAbilityP");
                break;
            case Phase.Cut:
                var cutter = Scoring.Previous(table.Dealer);
                session.Send("shiftGivenG", new EventData { spot = cutter, time = table.SecondsLeft(now) });
                if (own?.Number == cutter) session.Send("shiftDeckAbilityP");
                break;
            case Phase.Exchange when table.ExchangeCard is { } single && own is not null:
                if (!table.ExchangeAnswering && own.Number == table.ExchangeSeat)
                    session.Send("singleTrumpGivenP", TrumpData(single));
                else if (table.ExchangeAnswering && own.Number == Scoring.Partner(table.ExchangeSeat))
                    session.Send("exchangeOutP", OfferData(table.ExchangeSeat, own));
                break;
            case Phase.Play:
                session.Send("moveDefinedG", new EventData { spot = table.ToMove, time = table.SecondsToDeadline(now) });
                if (own is null || own.Number != table.ToMove) break;
                session.Send("moveDefinedP", new EventData { spot = table.ToMove });
                OfferMove(session, own);
                break;
        }
    }

    // ---------------------------------------------------------------- payloads of the game

    private static EventData HandData(HandCard h) => new() { number = h.Place, deck = h.Face.Deck, card = h.Id };

    private static EventData TrumpData(HandCard h) => new() { deck = h.Face.Deck, card = h.Id, number = h.Place };

    private EventData RaiseAbility(Seat s) => new() { bonus = 0, doubleTime = 0, rating = table.RaiseRating(s) };

    /// <summary>The single trump <paramref name="owner"/> put out, offered to his partner against a card of his hand.</summary>
    private static EventData OfferData(int owner, Seat partner) => new()
    {
        spot = owner,
        cards = partner.Hand.Select(h => new CardInfo(h.Id, h.Place, h.Face.Deck)).ToArray(),
    };

    /// <summary>Which of his cards the mover may play; his answer counts only once these have reached him.</summary>
    private void OfferMove(Session session, Seat mover)
    {
        var legal = table.Playable(mover);
        for (var i = 0; i < mover.Hand.Count; i++)
            session.Send((legal >> i & 1) != 0 ? "putCardAbilityP" : "notPutCardAbilityP", new EventData { number = mover.Hand[i].Place });
        session.OfferMove(table.Id, table.Move);
    }
}

/*
 * Carries a table from four filled seats to the exchange of trumps, one phase at a time.
 * StartConfirming leads to StartGame and StartRound, then Shuffled, Cut and Deal, which hands over
 * to NextExchange. Step calls these when a bot's answer or a deadline is due, while GiveShift and
 * ShiftDeck bring a person's answer to the same methods. The steps share Phase, Dealer, _deck and
 * the one _deadline, so each must finish with the old deadline before setting its own.
 */
using Fourhand.Server.Bots;
using Fourhand.Server.Rules;

namespace Fourhand.Server.Game;

// A game starts once the four seats confirm; each round the dealer shuffles, the one before him cuts, and the cards are dealt.
public sealed partial class Table
{
    private void StartConfirming(DateTimeOffset now)
    {
        Phase = Phase.Confirming;
        // Only the deadline is set, not _botDue, since Step confirms bots without delay.
        _deadline = now + _settings.ConfirmLimit + _settings.Grace;
        foreach (var s in _seats) s.Confirmed = false;
        _news.ConfirmAsked();
    }

    private void StartGame(DateTimeOffset now)
    {
        Totals[0] = Totals[1] = 0;
        Multiplier = 1;
        GameStake = Stake;
        // The upper bound of Next is exclusive, so the first dealer is seat 1 to 4.
        Dealer = _firstGame ? _random.Next(1, 5) : Scoring.Next(Dealer);
        _firstGame = false;
        _firstRoundOfGame = true;
        _news.GameStarted();
        // The dealer was chosen just above; letting StartRound advance him would skip a seat.
        StartRound(now, nextDealer: false);
    }

    /// <summary>
    /// Clears the last round's state but leaves _gathered, which Shuffled may still need as the
    /// next deck.
    /// </summary>
    private void StartRound(DateTimeOffset now, bool nextDealer = true)
    {
        if (nextDealer) Dealer = Scoring.Next(Dealer);
        foreach (var s in _seats)
        {
            s.Hand.Clear();
            s.Tricks = 0;
            s.Raised = false;
            s.DealtNoQueens = false;
        }
        _trick.Clear();
        _played.Clear();
        _exchanges.Clear();
        _toDeclare.Clear();
        _exchangeQueue.Clear();
        _exchangeCard = null;
        RoundPoints[0] = RoundPoints[1] = 0;
        RoundTricks[0] = RoundTricks[1] = 0;
        TrickNumber = 0;
        Phase = Phase.Shuffle;
        Wait(now, _settings.ShuffleLimit + _settings.Grace);
        _news.RoundStarted(Dealer, Seconds(_settings.ShuffleLimit));
    }

    /// <summary>
    /// A shuffle of 1 mixes the deck and any other value declines. Run then takes whatever further
    /// steps are already due at the same moment.
    /// </summary>
    public string? GiveShift(Session session, int shuffle, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        if (Phase != Phase.Shuffle || SeatOf(session).Number != Dealer) return Refusals.NotNow;
        Shuffled(shuffle, now);
        Run(now);
        return null;
    }

    /// <summary>Hands of seats 1 to 4 to deal next instead of a shuffled deck (tests that need given hands).</summary>
    internal List<Card>[]? NextHands { get; set; }

    private void Shuffled(int answer, DateTimeOffset now)
    {
        // Without a shuffle the deck keeps the order in which the last round's tricks were gathered.
        if (answer == 1 || _firstRoundOfGame || _gathered.Count != Variant.DeckSize)
        {
            _deck = Variant.NewDeck();
            // Swaps each place with a random one at or below it, itself included, so that every
            // order can come up.
            for (var i = _deck.Count - 1; i > 0; i--)
            {
                var j = _random.Next(i + 1);
                (_deck[i], _deck[j]) = (_deck[j], _deck[i]);
            }
        }
        else _deck = new List<Card>(_gathered);
        // The deck is a copy by now, so emptying this list for the coming round leaves it whole.
        _gathered.Clear();
        _firstRoundOfGame = false;
        // The dealer's countdown on every screen stops at what was left of it.
        _news.Answered(Dealer, SecondsLeft(now));
        _news.Shuffled(Dealer);
        var cutter = Scoring.Previous(Dealer);
        Phase = Phase.Cut;
        // Must follow the SecondsLeft call, which reads the dealer's deadline that Wait
        // overwrites.
        Wait(now, _settings.ShuffleLimit + _settings.Grace);
        _news.CutAsked(cutter, Seconds(_settings.ShuffleLimit));
    }

    public string? ShiftDeck(Session session, int shift, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        if (Phase != Phase.Cut || SeatOf(session).Number != Scoring.Previous(Dealer)) return Refusals.NotNow;
        Cut(shift, now);
        Run(now);
        return null;
    }

    private void Cut(int answer, DateTimeOffset now)
    {
        if (answer == 1)
        {
            // k runs from 1 to one less than the deck, so a cut always moves cards: A B C D with k
            // = 2 becomes C D A B.
            var k = _random.Next(1, _deck.Count);
            _deck = _deck.Skip(k).Concat(_deck.Take(k)).ToList();
        }
        var cutter = Scoring.Previous(Dealer);
        _news.Answered(cutter, SecondsLeft(now));
        _news.DeckCut(cutter);
        Deal(now);
    }

    private void Deal(DateTimeOffset now)
    {
        // The set drops repeated numbers, so the loop runs until there is a distinct identifier
        // for each card.
        var ids = new HashSet<int>();
        while (ids.Count < _deck.Count) ids.Add(_random.Next(1, 1_000_000));
        var idList = ids.ToList();
        var faces = new List<Card>[4];
        for (var i = 0; i < 4; i++) faces[i] = new List<Card>();
        var seat = Scoring.Next(Dealer);
        foreach (var c in _deck)
        {
            faces[seat - 1].Add(c);
            seat = Scoring.Next(seat);
        }
        if (NextHands is not null)
        {
            // Given hands serve one deal only and may not hold more cards than the deck, or idList
            // runs out.
            faces = NextHands;
            NextHands = null;
        }
        var k = 0;
        foreach (var s in _seats)
        {
            // Hand places in a tidy order: suit by suit, highest first.
            var sorted = faces[s.Number - 1].OrderBy(c => c.Suit).ThenByDescending(c => c.Strength).ToList();
            for (var place = 1; place <= sorted.Count; place++)
                s.Hand.Add(new HandCard(sorted[place - 1], idList[k++], place));
            s.DealtNoQueens = s.Hand.All(h => h.Face.Rank != Card.Queen);
        }
        _news.Dealt();
        var leader = Scoring.Next(Dealer);
        // Owners of a single trump queue in seat order from the one after the dealer.
        for (var i = 0; i < 4; i++)
        {
            if (SingleTrump(S(leader)) is not null) _exchangeQueue.Enqueue(leader);
            leader = Scoring.Next(leader);
        }
        // Runs after all hands are dealt, because a bot's view includes whether both partners of a
        // side lack queens.
        foreach (var s in _seats.Where(s => s.IsBot))
        {
            _toDeclare.Add(s.Number);
            BotForesee(BotQuestion.Declare, s);
        }
        Phase = Phase.Exchange;
        NextExchange(now);
    }

    /// <summary>
    /// Chips left after the game stake and the smallest raise: 100 chips at a stake of 40 give 50,
    /// and a negative result means they do not cover both. The seat must have a player.
    /// </summary>
    internal int RaiseRating(Seat s) => s.Player!.Chips - GameStake - MinRaise;

    /// <summary>
    /// Null when the hand has no trump as well as when it has several.
    /// </summary>
    private HandCard? SingleTrump(Seat s)
    {
        var trumps = s.Hand.Where(h => h.Face.Suit == Variant.Trump).ToList();
        return trumps.Count == 1 ? trumps[0] : null;
    }
}

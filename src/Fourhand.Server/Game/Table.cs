using Fourhand.Server.Bots;
using Fourhand.Server.Rules;
using Fourhand.Server.Store;

namespace Fourhand.Server.Game;

public enum Phase { Seating, Confirming, Shuffle, Cut, Exchange, Play, RoundPause, GamePause, Closed }

/// <summary>
/// One table: seats, the game and its rounds. Driven only by the calls it gets and the time passed in,
/// so a whole game runs on a stepped clock. Every public method returns null when done, else a refusal text,
/// and a refused call changes nothing.
/// </summary>
public sealed partial class Table
{
    private const int MinRaise = 10;

    private readonly ITableHost _host;
    private readonly TableNews _news;
    private readonly TableSettings _settings;
    private readonly Random _random;
    private readonly Seat[] _seats = [new(1), new(2), new(3), new(4)];
    private readonly List<Session> _members = new();
    private readonly List<(int Seat, HandCard Card)> _trick = new();
    private readonly List<Card> _gathered = new();
    private List<Card> _deck = new();
    private DateTimeOffset? _deadline;
    private DateTimeOffset _botDue;
    private DateTimeOffset? _botJoinAt;
    private DateTimeOffset _moveStarted;
    /// <summary>Counts the moves, so that a card is taken only for the move the player was offered.</summary>
    private long _move;
    private DateTimeOffset? _emptySince;
    private readonly Queue<int> _exchangeQueue = new();
    private int _exchangeSeat;
    private HandCard? _exchangeCard;
    private bool _exchangeAnswering;
    /// <summary>The round's cards in the order played, and its exchanges: what the seats have been shown of the play.</summary>
    private readonly List<PlayedCard> _played = new();
    private readonly List<Exchanged> _exchanges = new();
    /// <summary>Bots that have not yet said, this round, whether they ask for a new deal or raise.</summary>
    private readonly SortedSet<int> _toDeclare = new();
    private bool _firstGame = true;
    private bool _firstRoundOfGame;

    public Table(int id, Variant variant, int stake, PlayerRecord? creator, ITableHost host, TableSettings settings, Random random, DateTimeOffset now)
    {
        Id = id;
        Variant = variant;
        Stake = stake;
        Creator = creator;
        _host = host;
        _news = new TableNews(this, host);
        _settings = settings;
        _random = random;
        _emptySince = now;
    }

    public int Id { get; }
    public Variant Variant { get; }
    public int Stake { get; }
    public PlayerRecord? Creator { get; }
    public Phase Phase { get; private set; } = Phase.Seating;
    public IReadOnlyList<Seat> Seats => _seats;
    public IReadOnlyList<Session> Members => _members;
    public int[] Totals { get; } = new int[2];
    public int GameStake { get; private set; }
    public int Multiplier { get; private set; } = 1;
    public int Dealer { get; private set; }
    public int ToMove { get; private set; }
    public int TrickNumber { get; private set; }
    public int[] RoundPoints { get; } = new int[2];
    public int[] RoundTricks { get; } = new int[2];
    public bool GameRunning => Phase is Phase.Shuffle or Phase.Cut or Phase.Exchange or Phase.Play or Phase.RoundPause;
    public bool Closed => Phase == Phase.Closed;

    /// <summary>Raised after each trick, for tests and the log: the four cards in play order, the winner.</summary>
    public event Action<IReadOnlyList<(int Seat, Card Card)>, int>? TrickTaken;
    public event Action<int, int>? RoundEnded;
    public event Action<int>? GameEnded;

    /// <summary>The table as it stands, for a session that enters it or whose queue was lost.</summary>
    public void Present(Session session, DateTimeOffset now) => _news.Present(session, now);

    public Seat SeatOf(Session s) => _seats.FirstOrDefault(x => x.Session == s && x.IsPerson)!;
    public bool IsSeated(Session s) => _seats.Any(x => x.Session == s && x.IsPerson);
    public bool HasPerson(PlayerRecord p) => _seats.Any(x => x.IsPerson && x.Player == p);

    private Seat S(int n) => _seats[n - 1];

    internal IReadOnlyList<(int Seat, HandCard Card)> Trick => _trick;
    internal long Move => _move;
    /// <summary>The single trump on offer, its owner, and whether his partner is now to answer it.</summary>
    internal HandCard? ExchangeCard => _exchangeCard;
    internal int ExchangeSeat => _exchangeSeat;
    internal bool ExchangeAnswering => _exchangeAnswering;

    /// <summary>The sides both of whose seats were dealt no queen.</summary>
    internal IEnumerable<int> NoQueenSides() => new[] { 1, 2 }.Where(side => S(side).DealtNoQueens && S(side + 2).DealtNoQueens);

    // ---------------------------------------------------------------- entering and seats

    public void Enter(Session session, DateTimeOffset now)
    {
        if (!_members.Contains(session))
        {
            _members.Add(session);
            _news.Entered(session);
        }
        _emptySince = null;
        session.Table = this;
        session.InLobby = false;
        // A player whose session ended during a game comes back to his seat with a new one.
        var seat = _seats.FirstOrDefault(s => s.IsPerson && s.Session is null && s.Player == session.Player);
        if (seat is not null) seat.Session = session;
        Present(session, now);
    }

    public string? Seize(Session session, int spot, DateTimeOffset now)
    {
        if (spot < 1 || spot > 4) return Refusals.BadNumber;
        if (!_members.Contains(session)) return Refusals.NotAtTable;
        if (IsSeated(session) || HasPerson(session.Player))
        {
            _news.AlreadySeated(session, spot);
            return null;
        }
        if (_host.SeatedElsewhere(session.Player, this))
        {
            _news.AlreadySeated(session, spot);
            return Refusals.SeatedElsewhere;
        }
        var seat = S(spot);
        if (!seat.IsEmpty)
        {
            _news.SeatDenied(session, spot);
            return null;
        }
        if (session.Player.Chips < Stake)
        {
            _news.SeatDenied(session, spot);
            return Refusals.NoChips;
        }
        seat.Player = session.Player;
        seat.Session = session;
        seat.IsBot = false;
        Seated(seat, session);
        _botJoinAt = now + _settings.BotJoinDelay;
        Run(now);
        return null;
    }

    private void Seated(Seat seat, Session? person)
    {
        _news.Seated(seat, person);
        if (Phase == Phase.Confirming) BackToSeating();
    }

    private void Release(Seat seat, bool outed)
    {
        var person = seat.IsPerson ? seat.Session : null;
        if (seat.IsBot) _host.ReturnBot(seat.Player!);
        seat.Clear();
        _news.Released(seat.Number, person, outed);
        if (Phase == Phase.Confirming) BackToSeating();
    }

    private void BackToSeating()
    {
        Phase = Phase.Seating;
        _deadline = null;
        foreach (var s in _seats) s.Confirmed = false;
    }

    public string? Confirm(Session session, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (Phase != Phase.Confirming || seat.Confirmed) return Refusals.NotNow;
        seat.Confirmed = true;
        _news.Confirmed(seat.Number);
        Run(now);
        return null;
    }

    /// <summary>The person leaves the table (and his seat) for the lobby.</summary>
    public string? Leave(Session session, DateTimeOffset now)
    {
        if (!_members.Contains(session)) return Refusals.NotAtTable;
        if (IsSeated(session))
        {
            if (GameRunning) return Refusals.GameRunning;
            Release(SeatOf(session), outed: false);
        }
        RemoveMember(session);
        CloseIfDeserted(now);
        _host.EnterLobby(session);
        return null;
    }

    /// <summary>The session ended (gone quiet or replaced): it leaves, but a running game keeps its seat.</summary>
    public void Disconnect(Session session, DateTimeOffset now)
    {
        foreach (var s in _seats)
        {
            if (s.Session != session || !s.IsPerson) continue;
            if (GameRunning || Phase == Phase.GamePause) s.Session = null;
            else Release(s, outed: false);
        }
        if (_members.Contains(session)) RemoveMember(session);
        session.Table = null;
        CloseIfDeserted(now);
    }

    private void RemoveMember(Session session)
    {
        _members.Remove(session);
        session.Table = null;
        _news.Left(session);
    }

    /// <summary>A table with no seated person closes once only bots or nobody is left at it.</summary>
    private void CloseIfDeserted(DateTimeOffset now)
    {
        if (Closed || _seats.Any(s => s.IsPerson)) return;
        if (_seats.Any(s => s.IsBot) || _members.Count == 0) Close();
    }

    /// <summary>Closes the table: bots go home, persons still at it are sent to the lobby.</summary>
    public void Close()
    {
        if (Closed) return;
        Phase = Phase.Closed;
        foreach (var s in _seats)
        {
            if (s.IsBot) _host.ReturnBot(s.Player!);
            s.Clear();
        }
        _news.Closing();
        foreach (var m in _members) m.Table = null;
        _members.Clear();
        _host.Closed(this);
    }

    public string? Message(Session session, string text)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        if (text.Length == 0) return null;
        _news.Said(SeatOf(session).Number, text);
        return null;
    }

    /// <summary>Fills every free seat with a bot at once (tables that play by themselves).</summary>
    internal void SeatBots(DateTimeOffset now)
    {
        foreach (var s in _seats.Where(s => s.IsEmpty))
        {
            s.Player = _host.TakeBot(Stake);
            s.IsBot = true;
            Seated(s, null);
        }
        _emptySince = null;
    }

    // ---------------------------------------------------------------- time

    /// <summary>Moves the table on to <paramref name="now"/>: time-outs, bots joining and bots' moves. True when anything changed.</summary>
    public bool Tick(DateTimeOffset now) => Run(now);

    private bool Run(DateTimeOffset now)
    {
        var steps = 0;
        while (steps < 10_000 && !Closed && Step(now)) steps++;
        return steps > 0;
    }

    private bool Step(DateTimeOffset now)
    {
        if (_toDeclare.Count > 0 && StepDeclarations(now)) return true;
        switch (Phase)
        {
            case Phase.Seating:
                if (_seats.All(s => !s.IsEmpty))
                {
                    StartConfirming(now);
                    return true;
                }
                if (_seats.Any(s => s.IsPerson) && _botJoinAt is { } at && now >= at)
                {
                    foreach (var s in _seats.Where(s => s.IsEmpty))
                    {
                        s.Player = _host.TakeBot(Stake);
                        s.IsBot = true;
                        Seated(s, null);
                    }
                    _botJoinAt = null;
                    return true;
                }
                if (_seats.All(s => s.IsEmpty) && _members.Count == 0 && Creator is not null
                    && _emptySince is { } since && now - since >= _settings.EmptyTableLimit)
                {
                    Close();
                    return true;
                }
                return false;
            case Phase.Confirming:
                foreach (var s in _seats.Where(s => s.IsBot && !s.Confirmed))
                {
                    s.Confirmed = true;
                    _news.Confirmed(s.Number);
                    return true;
                }
                if (_seats.All(s => s.Confirmed))
                {
                    StartGame(now);
                    return true;
                }
                if (now >= _deadline)
                {
                    foreach (var s in _seats.Where(s => !s.IsEmpty && !s.Confirmed).ToList()) Release(s, outed: true);
                    BackToSeating();
                    CloseIfDeserted(now);
                    return true;
                }
                return false;
            case Phase.Shuffle:
                if (Due(Dealer, now)) { Shuffled(1, now); return true; }
                return false;
            case Phase.Cut:
                if (Due(Scoring.Previous(Dealer), now)) { Cut(1, now); return true; }
                return false;
            case Phase.Exchange:
                return StepExchange(now);
            case Phase.Play:
                if (Due(ToMove, now))
                {
                    var seat = S(ToMove);
                    var hand = seat.Hand.Select(h => h.Face).ToList();
                    var trick = _trick.Select(t => t.Card.Face).ToList();
                    var legal = Play.LegalCards(hand, trick);
                    var face = Play.Lowest(legal, Variant.Trump);
                    if (seat.IsBot && now < _deadline)
                    {
                        if (BotAsk(BotQuestion.Card, seat) is not { } answer) return false;
                        // A mind that names a card it may not play is overruled by the time-out's rule.
                        if (answer.Card is { } chosen && legal.Contains(chosen)) face = chosen;
                    }
                    PlayCard(seat, seat.Hand.First(h => h.Face == face), now);
                    return true;
                }
                return false;
            case Phase.RoundPause:
                if (now >= _deadline) { StartRound(now); return true; }
                return false;
            case Phase.GamePause:
                if (now >= _deadline) { AfterGame(now); return true; }
                return false;
            default:
                return false;
        }
    }

    /// <summary>A bot's answer is due after the move delay; anyone's after the limit.</summary>
    private bool Due(int seat, DateTimeOffset now) =>
        (S(seat).IsBot && now >= _botDue) || now >= _deadline;

    /// <summary>Whole seconds of the shuffle or cut limit still left, never below zero.</summary>
    internal int SecondsLeft(DateTimeOffset now) =>
        _deadline is DateTimeOffset d ? Math.Max(0, Seconds(d - _settings.Grace - now)) : 0;

    /// <summary>Whole seconds to the deadline of a move or an exchange, never below zero.</summary>
    internal int SecondsToDeadline(DateTimeOffset now) =>
        _deadline is DateTimeOffset d ? Math.Max(0, Seconds(d - now)) : 0;

    private BotAnswer? BotAsk(BotQuestion question, Seat seat) => _settings.Bots.Ask(question, ViewOf(seat.Number));

    private void BotForesee(BotQuestion question, Seat seat)
    {
        if (seat.IsBot) _settings.Bots.Foresee(question, ViewOf(seat.Number));
    }

    private void Wait(DateTimeOffset now, TimeSpan limit)
    {
        _deadline = now + limit;
        _botDue = now + _settings.BotMoveDelay;
    }

    private int Seconds(TimeSpan t) => (int)Math.Ceiling(t.TotalSeconds);

    public int SpotTime(Seat s, DateTimeOffset now) =>
        s.IsBot ? 0 : s.Session is null ? 600 : Math.Max(0, (int)(now - s.Session.LastSeen).TotalSeconds);

    /// <summary>Connection ages for the seats, and each person's own.</summary>
    public void SendTimes(DateTimeOffset now) => _news.Times(now);

    // ---------------------------------------------------------------- game and rounds

    private void StartConfirming(DateTimeOffset now)
    {
        Phase = Phase.Confirming;
        _deadline = now + _settings.ConfirmLimit + _settings.Grace;
        foreach (var s in _seats) s.Confirmed = false;
        _news.ConfirmAsked();
    }

    private void StartGame(DateTimeOffset now)
    {
        Totals[0] = Totals[1] = 0;
        Multiplier = 1;
        GameStake = Stake;
        Dealer = _firstGame ? _random.Next(1, 5) : Scoring.Next(Dealer);
        _firstGame = false;
        _firstRoundOfGame = true;
        _news.GameStarted();
        StartRound(now, nextDealer: false);
    }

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
            for (var i = _deck.Count - 1; i > 0; i--)
            {
                var j = _random.Next(i + 1);
                (_deck[i], _deck[j]) = (_deck[j], _deck[i]);
            }
        }
        else _deck = new List<Card>(_gathered);
        _gathered.Clear();
        _firstRoundOfGame = false;
        // The dealer's countdown on every screen stops at what was left of it.
        _news.Answered(Dealer, SecondsLeft(now));
        _news.Shuffled(Dealer);
        var cutter = Scoring.Previous(Dealer);
        Phase = Phase.Cut;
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
        for (var i = 0; i < 4; i++)
        {
            if (SingleTrump(S(leader)) is not null) _exchangeQueue.Enqueue(leader);
            leader = Scoring.Next(leader);
        }
        foreach (var s in _seats.Where(s => s.IsBot))
        {
            _toDeclare.Add(s.Number);
            BotForesee(BotQuestion.Declare, s);
        }
        Phase = Phase.Exchange;
        NextExchange(now);
    }

    internal int RaiseRating(Seat s) => s.Player!.Chips - GameStake - MinRaise;

    private HandCard? SingleTrump(Seat s)
    {
        var trumps = s.Hand.Where(h => h.Face.Suit == Variant.Trump).ToList();
        return trumps.Count == 1 ? trumps[0] : null;
    }

    // ---------------------------------------------------------------- exchange

    private void NextExchange(DateTimeOffset now)
    {
        _exchangeCard = null;
        _exchangeAnswering = false;
        while (_exchangeQueue.Count > 0)
        {
            var seat = _exchangeQueue.Dequeue();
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

    private bool StepExchange(DateTimeOffset now)
    {
        if (_exchangeCard is null) return false;
        if (!_exchangeAnswering)
        {
            if (!Due(_exchangeSeat, now)) return false;
            // Anyone who lets the time run out keeps his card.
            var put = false;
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
        if (card != _exchangeCard.Id) return Refusals.CardNotAllowed;
        PutOut(@out, now);
        Run(now);
        return null;
    }

    private void PutOut(int answer, DateTimeOffset now)
    {
        _news.Answered(_exchangeSeat, SecondsToDeadline(now));
        _exchanges.Add(new Exchanged(_exchangeSeat, answer == 1, _exchangeCard!.Face, null, answer != 1));
        if (answer != 1)
        {
            NextExchange(now);
            return;
        }
        var seat = S(_exchangeSeat);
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
        owner.Hand.Sort((a, b) => a.Place.CompareTo(b.Place));
        partner.Hand.Sort((a, b) => a.Place.CompareTo(b.Place));
        NextExchange(now);
    }

    // ---------------------------------------------------------------- declarations and raises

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
        if (seat.Player!.Chips < GameStake + glass) return Refusals.NoChips;
        seat.Raised = true;
        GameStake += glass;
        _news.StakeRaised(seat, S(Scoring.Partner(seat.Number)));
        return null;
    }

    // ---------------------------------------------------------------- play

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
        _move++;
        Wait(now, _settings.MoveLimit);
        var seat = S(ToMove);
        _news.MoveAsked(seat, Seconds(_settings.MoveLimit));
        BotForesee(BotQuestion.Card, seat);
    }

    /// <summary>Each card of the mover's hand, and whether he may play it on the trick as it stands.</summary>
    internal IEnumerable<(HandCard Card, bool Legal)> Playable(Seat mover)
    {
        var hand = mover.Hand.Select(h => h.Face).ToList();
        var trick = _trick.Select(t => t.Card.Face).ToList();
        foreach (var h in mover.Hand) yield return (h, Play.IsLegal(hand, trick, h.Face));
    }

    public string? PutCard(Session session, int card, DateTimeOffset now)
    {
        if (!IsSeated(session)) return Refusals.NotSeated;
        var seat = SeatOf(session);
        if (Phase != Phase.Play || seat.Number != ToMove || !session.WasGiven(Id, _move)) return Refusals.NotYourTurn;
        var h = seat.Hand.FirstOrDefault(x => x.Id == card);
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
        _news.CardPlayed(seat.Number, h, _trick.Count, Math.Max(0, Seconds(left)));
        if (_trick.Count < 4)
        {
            ToMove = Scoring.Next(seat.Number);
            BeginMove(now);
            return;
        }
        var winner = _trick[Play.WinnerIndex(_trick.Select(t => t.Card.Face).ToList(), Variant.Trump)].Seat;
        var w = S(winner);
        w.Tricks++;
        var side = Scoring.SideOf(winner) - 1;
        RoundTricks[side]++;
        RoundPoints[side] += Play.Points(_trick.Select(t => t.Card.Face));
        _gathered.AddRange(_trick.Select(t => t.Card.Face));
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
        Multiplier = r.Egg ? Multiplier * 2 : 1;
        Totals[0] += r.Points1;
        Totals[1] += r.Points2;
        RoundEnded?.Invoke(RoundPoints[0], RoundPoints[1]);
        _news.RoundScored(r.Points1, r.Points2, r.Egg);
        var winner = Scoring.GameWinner(Totals[0], Totals[1]);
        if (winner != 0)
        {
            FinishGame(winner, now);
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
        _news.GameGiven(seat.Number);
        seat.LeavesAfterGame = true;
        FinishGame(3 - Scoring.SideOf(seat.Number), now);
        // The one who gave up wanted out: he leaves the table at once.
        Release(seat, outed: false);
        RemoveMember(session);
        CloseIfDeserted(now);
        _host.EnterLobby(session);
        return null;
    }

    private void FinishGame(int winner, DateTimeOffset now)
    {
        var balances = _seats.Select(s => s.Player!.Chips).ToArray();
        var delta = Scoring.Settle(winner, GameStake, balances);
        _host.Settle(_seats.Select(s => new ChipChange(s.Player!, delta[s.Number - 1], true)).ToList());
        _news.GameSettled(winner);
        GameEnded?.Invoke(winner);
        Phase = Phase.GamePause;
        _deadline = now + _settings.RoundPause;
        foreach (var s in _seats) s.Confirmed = false;
    }

    private void AfterGame(DateTimeOffset now)
    {
        Phase = Phase.Seating;
        _deadline = null;
        foreach (var s in _seats)
        {
            if (s.IsPerson && (s.Session is null || s.Session.Closed || s.Player!.Chips < Stake)) Release(s, outed: true);
            else if (s.IsBot) _host.FundBot(s.Player!, Stake);
        }
        if (_seats.Any(s => s.IsEmpty)) _botJoinAt = now + _settings.BotJoinDelay;
        CloseIfDeserted(now);
    }
}

using Fourhand.Server.Bots;
using Fourhand.Server.Rules;
using Fourhand.Server.Store;

namespace Fourhand.Server.Game;

/// <summary>
/// Shuffle to Play make up one round. RoundPause leads to the next Shuffle, GamePause back to
/// Seating, and Closed is final. A seat that falls empty in Confirming also leads back to Seating.
/// </summary>
public enum Phase { Seating, Confirming, Shuffle, Cut, Exchange, Play, RoundPause, GamePause, Closed }

/// <summary>
/// One table: seats, the game and its rounds. Driven only by the calls it gets and the time passed in,
/// so a whole game runs on a stepped clock. Every public method returns null when done, else a refusal text,
/// and a refused call changes nothing. What each step tells its members goes through <see cref="TableNews"/>.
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
        _news = new TableNews(this, _seats, _members, host);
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
    /// <summary>
    /// Game points by side: index 0 for side 1, index 1 for side 2. RoundPoints and RoundTricks are
    /// laid out the same way.
    /// </summary>
    public int[] Totals { get; } = new int[2];
    /// <summary>
    /// Starts each game at Stake, grows with every raise and is what FinishGame settles. Raises
    /// last for the whole game, not just the round.
    /// </summary>
    public int GameStake { get; private set; }
    /// <summary>
    /// The factor for the coming round's score: doubled by each egg in a row, back to 1 after a
    /// round without one.
    /// </summary>
    public int Multiplier { get; private set; } = 1;
    public int Dealer { get; private set; }
    public int ToMove { get; private set; }
    public int TrickNumber { get; private set; }
    public int[] RoundPoints { get; } = new int[2];
    public int[] RoundTricks { get; } = new int[2];
    /// <summary>
    /// GamePause is left out because the chips are settled by then, so a player may leave his seat
    /// freely.
    /// </summary>
    public bool GameRunning => Phase is Phase.Shuffle or Phase.Cut or Phase.Exchange or Phase.Play or Phase.RoundPause;
    public bool Closed => Phase == Phase.Closed;

    /// <summary>Raised after each trick, for tests and the log: the four cards in play order, the winner.</summary>
    public event Action<IReadOnlyList<(int Seat, Card Card)>, int>? TrickTaken;
    public event Action<int, int>? RoundEnded;
    public event Action<int>? GameEnded;

    /// <summary>The table as it stands, for a session that enters it or whose queue was lost.</summary>
    public void Present(Session session, DateTimeOffset now) => _news.Present(session, now);

    /// <summary>
    /// Gives null for a session without a seat in spite of the declared type, so callers test
    /// IsSeated first.
    /// </summary>
    public Seat SeatOf(Session s) => _seats.FirstOrDefault(x => x.Session == s && x.IsPerson)!;
    public bool IsSeated(Session s) => _seats.Any(x => x.Session == s && x.IsPerson);
    /// <summary>
    /// Goes by player and not by session, so it also finds someone whose seat is held while he is
    /// away or who sits here through another session.
    /// </summary>
    public bool HasPerson(PlayerRecord p) => _seats.Any(x => x.IsPerson && x.Player == p);

    private Seat S(int n) => _seats[n - 1];

    internal IReadOnlyList<(int Seat, HandCard Card)> Trick => _trick;
    internal long Move => _move;
    /// <summary>The single trump on offer, its owner, and whether his partner is now to answer it.</summary>
    internal HandCard? ExchangeCard => _exchangeCard;
    internal int ExchangeSeat => _exchangeSeat;
    internal bool ExchangeAnswering => _exchangeAnswering;

    /// <summary>Whether both seats of <paramref name="side"/> were dealt no queen.</summary>
    internal bool NoQueensOnSide(int side) => S(side).DealtNoQueens && S(side + 2).DealtNoQueens;

    // ---------------------------------------------------------------- the phase machine

    /// <summary>Moves the table on to <paramref name="now"/>: time-outs, bots joining and bots' moves. True when anything changed.</summary>
    public bool Tick(DateTimeOffset now) => Run(now);

    private bool Run(DateTimeOffset now)
    {
        // One step can make the next one due: a fourth seat taken starts confirming, then the bots
        // confirm one by one. The cap ends a call that would otherwise go on without end, as could
        // happen with zero delays; the next call carries on from there.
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

    // ---------------------------------------------------------------- time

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

    /// <summary>
    /// Starts a wait for whoever is to act. Both times are set whether a bot or a person is next;
    /// Due looks at the bot time for bots alone.
    /// </summary>
    private void Wait(DateTimeOffset now, TimeSpan limit)
    {
        _deadline = now + limit;
        _botDue = now + _settings.BotMoveDelay;
    }

    private static int Seconds(TimeSpan t) => (int)Math.Ceiling(t.TotalSeconds);

    /// <summary>
    /// Whole seconds since the session was last seen, rounded down: 12.9 gives 12. A bot has 0, and
    /// a person without a session a fixed 600.
    /// </summary>
    public int SpotTime(Seat s, DateTimeOffset now) =>
        s.IsBot ? 0 : s.Session is null ? 600 : Math.Max(0, (int)(now - s.Session.LastSeen).TotalSeconds);

    /// <summary>Connection ages for the seats, and each person's own.</summary>
    public void SendTimes(DateTimeOffset now) => _news.Times(now);
}

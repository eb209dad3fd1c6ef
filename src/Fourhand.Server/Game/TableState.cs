/*
 * Turns a live table into a flat record of numbers, ids and arrays, and rebuilds a table from such
 * a record. Save takes a snapshot through State and writes it as JSON; Restore parses that JSON
 * with Read and fills a newly constructed Table from it. Players and sessions are held only by id,
 * so Restore looks them up through its caller's functions, and sessions must be known before
 * tables are restored. State and Restore mirror each other: a new field belongs in the record and
 * in both of them, with array positions in the same order.
 */
using System.Text.Json;
using Fourhand.Server.Rules;
using Fourhand.Server.Store;

namespace Fourhand.Server.Game;

/// <summary>
/// Everything a table needs to go on after a restart, as it is stored. Instants are kept as they stood when
/// the state was written; a restored table moves them by the time it was away, so every deadline is measured anew.
/// </summary>
public sealed class TableState
{
    public int Id { get; set; }
    public int Variant { get; set; }
    public int Stake { get; set; }
    public long? Creator { get; set; }
    public Phase Phase { get; set; }
    public DateTimeOffset SavedAt { get; set; }
    public SeatState[] Seats { get; set; } = [];
    /// <summary>
    /// Session ids, not player ids; a session that can no longer be found is left out on restore.
    /// </summary>
    public string[] Members { get; set; } = [];
    /// <summary>The trick in play: seat, card id, hand place, picture number.</summary>
    public int[][] Trick { get; set; } = [];
    public int[] Gathered { get; set; } = [];
    /// <summary>The round's cards as played: seat, picture number.</summary>
    public int[][] Played { get; set; } = [];
    /// <summary>The round's exchanges: owner, 1 when put out, the trump's and the given card's picture numbers (0: none), 1 when answered.</summary>
    public int[][] Exchanges { get; set; } = [];
    public int[] Deck { get; set; } = [];
    public DateTimeOffset? Deadline { get; set; }
    public DateTimeOffset BotDue { get; set; }
    public DateTimeOffset? BotJoinAt { get; set; }
    public DateTimeOffset MoveStarted { get; set; }
    public long Move { get; set; }
    public DateTimeOffset? EmptySince { get; set; }
    public int[] ExchangeQueue { get; set; } = [];
    public int ExchangeSeat { get; set; }
    /// <summary>Card id, hand place, picture number; empty when no single trump is on offer.</summary>
    public int[] ExchangeCard { get; set; } = [];
    public bool ExchangeAnswering { get; set; }
    public bool FirstGame { get; set; }
    public bool FirstRoundOfGame { get; set; }
    /// <summary>
    /// The starting value also serves stored JSON that lacks this property; Restore needs at least
    /// two numbers here.
    /// </summary>
    public int[] Totals { get; set; } = [0, 0];
    public int GameStake { get; set; }
    public int Multiplier { get; set; } = 1;
    public int Dealer { get; set; }
    public int ToMove { get; set; }
    public int TrickNumber { get; set; }
    public int[] RoundPoints { get; set; } = [0, 0];
    public int[] RoundTricks { get; set; } = [0, 0];
}

/// <summary>
/// One seat as stored. It carries no number of its own: its position in the Seats array ties it to
/// the table's seat.
/// </summary>
public sealed class SeatState
{
    public long? Player { get; set; }
    /// <summary>
    /// Null for a person whose session ended during a game: the seat still has its player but
    /// nobody connected.
    /// </summary>
    public string? Session { get; set; }
    public bool IsBot { get; set; }
    public bool Confirmed { get; set; }
    /// <summary>Card id, hand place, picture number of each card.</summary>
    public int[][] Hand { get; set; } = [];
    public int Tricks { get; set; }
    public bool Raised { get; set; }
    public bool DealtNoQueens { get; set; }
    public bool LeavesAfterGame { get; set; }
}

public sealed partial class Table
{
    /// <summary>
    /// Property names are the storage format: under these defaults a renamed property is ignored
    /// when older JSON is read, and the new one keeps its initial value.
    /// </summary>
    private static readonly JsonSerializerOptions StateJson = new() { WriteIndented = false };

    /// <summary>
    /// The order id, place, picture number is shared with CardOf; change both together.
    /// </summary>
    private static int[] Of(HandCard h) => [h.Id, h.Place, h.Face.Deck];
    private static HandCard CardOf(int[] c) => new(Card.FromDeck(c[2]), c[0], c[1]);

    /// <summary>
    /// Lists and arrays are copied, so later play does not alter a snapshot already taken. The
    /// given time becomes SavedAt, the point from which Restore measures the absence.
    /// </summary>
    public TableState State(DateTimeOffset now) => new()
    {
        Id = Id,
        Variant = Variant.Number,
        Stake = Stake,
        Creator = Creator?.Id,
        Phase = Phase,
        SavedAt = now,
        Seats = _seats.Select(s => new SeatState
        {
            Player = s.Player?.Id,
            Session = s.Session?.Id,
            IsBot = s.IsBot,
            Confirmed = s.Confirmed,
            Hand = s.Hand.Select(Of).ToArray(),
            Tricks = s.Tricks,
            Raised = s.Raised,
            DealtNoQueens = s.DealtNoQueens,
            LeavesAfterGame = s.LeavesAfterGame,
        }).ToArray(),
        Members = _members.Select(m => m.Id).ToArray(),
        Trick = _trick.Select(t => new[] { t.Seat, t.Card.Id, t.Card.Place, t.Card.Face.Deck }).ToArray(),
        Gathered = _gathered.Select(c => c.Deck).ToArray(),
        Played = _played.Select(p => new[] { p.Seat, p.Card.Deck }).ToArray(),
        Exchanges = _exchanges.Select(e => new[] { e.Owner, e.PutOut ? 1 : 0, e.Trump.Deck, e.Given?.Deck ?? 0, e.Answered ? 1 : 0 }).ToArray(),
        Deck = _deck.Select(c => c.Deck).ToArray(),
        Deadline = _deadline,
        BotDue = _botDue,
        BotJoinAt = _botJoinAt,
        MoveStarted = _moveStarted,
        Move = _move,
        EmptySince = _emptySince,
        ExchangeQueue = _exchangeQueue.ToArray(),
        ExchangeSeat = _exchangeSeat,
        ExchangeCard = _exchangeCard is null ? [] : Of(_exchangeCard),
        ExchangeAnswering = _exchangeAnswering,
        FirstGame = _firstGame,
        FirstRoundOfGame = _firstRoundOfGame,
        Totals = [.. Totals],
        GameStake = GameStake,
        Multiplier = Multiplier,
        Dealer = Dealer,
        ToMove = ToMove,
        TrickNumber = TrickNumber,
        RoundPoints = [.. RoundPoints],
        RoundTricks = [.. RoundTricks],
    };

    /// <summary>
    /// World.Flush stores this string and, once the write succeeds, keeps it as the state that
    /// World.Reload goes back to.
    /// </summary>
    public string Save(DateTimeOffset now) => JsonSerializer.Serialize(State(now), StateJson);

    /// <summary>
    /// A table as it was stored. Sessions that no longer exist leave their seat to time-outs, as a session that
    /// ended during a game does.
    /// </summary>
    public static Table Restore(string json, ITableHost host, TableSettings settings, Random random, Func<long, PlayerRecord> players,
        Func<string, Session?> session, DateTimeOffset now) => Restore(Read(json), host, settings, random, players, session, now);

    /// <summary>
    /// The JSON literal null deserializes to null and is turned into an exception here; malformed
    /// JSON throws JsonException. World catches both and drops the table.
    /// </summary>
    public static TableState Read(string json) =>
        JsonSerializer.Deserialize<TableState>(json, StateJson) ?? throw new InvalidDataException("empty table state");

    public static Table Restore(TableState st, ITableHost host, TableSettings settings, Random random, Func<long, PlayerRecord> players,
        Func<string, Session?> session, DateTimeOffset now)
    {
        // Checked before anything is built, so an unknown variant leaves the sessions untouched.
        var variant = Rules.Variant.FromNumber(st.Variant) ?? throw new InvalidDataException("bad variant");
        var t = new Table(st.Id, variant, st.Stake, st.Creator is { } c ? players(c) : null, host, settings, random, now);
        // Saved at 12:00:00 with a deadline of 12:00:20 and restored at 12:05:00, the table was
        // away five minutes; the deadline becomes 12:05:20 and 20 seconds remain.
        var away = now - st.SavedAt;
        // If the clock was set back, instants stay as stored rather than moving earlier.
        if (away < TimeSpan.Zero) away = TimeSpan.Zero;
        DateTimeOffset Moved(DateTimeOffset at) => at + away;
        t.Phase = st.Phase;
        for (var i = 0; i < 4 && i < st.Seats.Length; i++)
        {
            var from = st.Seats[i];
            var seat = t._seats[i];
            seat.Player = from.Player is { } p ? players(p) : null;
            // World.Restore reads this flag from the restored seats to keep seated bots out of its
            // free ones.
            seat.IsBot = from.IsBot;
            // When the lookup finds nothing the player still holds the seat, and Enter can hand it
            // to his next session.
            seat.Session = from.Session is { } sid && !from.IsBot ? session(sid) : null;
            seat.Confirmed = from.Confirmed;
            seat.Hand.AddRange(from.Hand.Select(CardOf));
            seat.Tricks = from.Tricks;
            seat.Raised = from.Raised;
            seat.DealtNoQueens = from.DealtNoQueens;
            seat.LeavesAfterGame = from.LeavesAfterGame;
        }
        foreach (var id in st.Members)
            if (session(id) is { } m)
            {
                // The link runs both ways: the table lists the session and the session points to
                // this new table, replacing any earlier one.
                t._members.Add(m);
                m.Table = t;
                m.InLobby = false;
            }
        t._trick.AddRange(st.Trick.Select(x => (x[0], new HandCard(Card.FromDeck(x[3]), x[1], x[2]))));
        t._gathered.AddRange(st.Gathered.Select(Card.FromDeck));
        // Rows of another length are skipped, whereas a trick row that is too short throws.
        t._played.AddRange(st.Played.Where(p => p.Length == 2).Select(p => new Bots.PlayedCard(p[0], Card.FromDeck(p[1]))));
        // For example [2, 1, 5, 0, 0] reads as owner 2, put out, trump picture 5, no card given,
        // not answered.
        t._exchanges.AddRange(st.Exchanges.Where(e => e.Length == 5)
            .Select(e => new Exchanged(e[0], e[1] == 1, Card.FromDeck(e[2]), e[3] == 0 ? null : Card.FromDeck(e[3]), e[4] == 1)));
        t._deck = st.Deck.Select(Card.FromDeck).ToList();
        t._deadline = st.Deadline is { } d ? Moved(d) : null;
        t._botDue = Moved(st.BotDue);
        t._botJoinAt = st.BotJoinAt is { } j ? Moved(j) : null;
        t._moveStarted = Moved(st.MoveStarted);
        t._move = st.Move;
        t._emptySince = st.EmptySince is { } e ? Moved(e) : null;
        // Stored front first and enqueued in that order, so the same seat is next.
        foreach (var q in st.ExchangeQueue) t._exchangeQueue.Enqueue(q);
        t._exchangeSeat = st.ExchangeSeat;
        // An empty array stands for no card, so only a full triple is read back.
        t._exchangeCard = st.ExchangeCard.Length == 3 ? CardOf(st.ExchangeCard) : null;
        t._exchangeAnswering = st.ExchangeAnswering;
        t._firstGame = st.FirstGame;
        t._firstRoundOfGame = st.FirstRoundOfGame;
        // Copies exactly two numbers into the table's own array; a shorter stored array throws
        // ArgumentOutOfRangeException, which World treats as a table that cannot be restored.
        st.Totals.AsSpan(0, 2).CopyTo(t.Totals);
        t.GameStake = st.GameStake;
        t.Multiplier = st.Multiplier;
        t.Dealer = st.Dealer;
        t.ToMove = st.ToMove;
        t.TrickNumber = st.TrickNumber;
        st.RoundPoints.AsSpan(0, 2).CopyTo(t.RoundPoints);
        st.RoundTricks.AsSpan(0, 2).CopyTo(t.RoundTricks);
        return t;
    }
}

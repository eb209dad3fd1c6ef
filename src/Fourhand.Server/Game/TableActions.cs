/*
 * Maps an action name and its query values to one call on the table and passes the table's answer
 * back unchanged. Dispatch refuses on its own only for an unknown name, a number that does not
 * parse or chat text that CleanText rejects; it makes no check of seat, phase or range, and leaves
 * those to the table.
 */
namespace Fourhand.Server.Game;

/// <summary>The actions a member sends to his table, read from the request and handed to the table.</summary>
public static class TableActions
{
    public const int ChatLimit = 200;

    /// <summary>
    /// Holds the same strings as the cases in Dispatch, and both match case-sensitively. Change
    /// them together: a name listed here without a case ends in UnknownAction.
    /// </summary>
    public static readonly HashSet<string> Names =
    [
        "seizeSpot", "confirmSpot", "leaveGame", "giveGame", "sendMessage", "giveShift", "shiftDeck",
        "putCard", "exchangeIn", "exchangeOut", "raiseStake", "noLadies",
    ];

    public static string? Dispatch(Table t, Session s, string action, IReadOnlyDictionary<string, string> q, DateTimeOffset now)
    {
        switch (action)
        {
            case "seizeSpot":
                return Query.Int(q, "spot", out var spot) ? t.Seize(s, spot, now) : Refusals.BadNumber;
            case "confirmSpot": return t.Confirm(s, now);
            case "leaveGame": return t.Leave(s, now);
            case "giveGame": return t.GiveGame(s, now);
            case "sendMessage":
                // Both numbers must parse or the message is refused, yet their values are
                // discarded; the table receives only the session and the text.
                if (!Query.Int(q, "isTreatment", out _) || !Query.Int(q, "spot", out _)) return Refusals.BadNumber;
                var text = Wire.Strict.CleanText(q.GetValueOrDefault("message"), ChatLimit);
                return text is null ? Refusals.MessageTooLong : t.Message(s, text);
            case "giveShift":
                return Query.Int(q, "shuffle", out var shuffle) ? t.GiveShift(s, shuffle, now) : Refusals.BadNumber;
            case "shiftDeck":
                return Query.Int(q, "shift", out var shift) ? t.ShiftDeck(s, shift, now) : Refusals.BadNumber;
            case "putCard":
                return Query.Int(q, "card", out var card) ? t.PutCard(s, card, now) : Refusals.BadNumber;
            case "exchangeIn":
                // The switch sections share one scope, so each out variable needs its own name,
                // hence inCard here beside card above.
                return Query.Int(q, "exchange", out var ex) && Query.Int(q, "card", out var inCard) ? t.ExchangeIn(s, ex, inCard, now) : Refusals.BadNumber;
            case "exchangeOut":
                return Query.Int(q, "card", out var outCard) && Query.Int(q, "out", out var o) ? t.ExchangeOut(s, outCard, o, now) : Refusals.BadNumber;
            case "raiseStake":
                return Query.Int(q, "glass", out var glass) ? t.RaiseStake(s, glass, now) : Refusals.BadNumber;
            case "noLadies": return t.NoLadies(s, now);
            default: return Refusals.UnknownAction;
        }
    }
}

/*
 * Turns events into compact UTF-8 JSON by hand, without reflection. Write and WriteOne each set up
 * a buffer and a writer, then pass every event to WriteEvent, which wraps the payload that
 * WriteData writes member by member. Small helpers below it drop null members and build the
 * picture addresses. Chunk.Of cuts the first and last byte off Write's result to get a bare run,
 * so that result must stay an unindented array with nothing around it.
 */
using System.Buffers;
using System.Text.Json;

namespace Fourhand.Server.Wire;

/// <summary>Writes an answer: a JSON array of {"data":{...},"event1":"name"}, members that are not set left out.</summary>
public static class EventWriter
{
    public static byte[] Write(IReadOnlyList<WireEvent> events, string baseUrl)
    {
        // The size is only a first guess, 1216 bytes for ten events; the buffer grows when the
        // events need more.
        var buffer = new ArrayBufferWriter<byte>(256 + events.Count * 96);
        // The writer holds bytes back until it is flushed, which disposing does. The block must
        // therefore end before the buffer is read, or the tail of the JSON would be missing.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var e in events)
            {
                WriteEvent(w, e, baseUrl);
            }
            w.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>One event with no base address: for events that carry no player, the same bytes for every client.</summary>
    public static byte[] WriteOne(WireEvent e)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        // With an empty base address a player's photo_50 would come out as the bare path, hence
        // the limit to events without players. No brackets are written, so the result can be
        // joined as an element of a run.
        using (var w = new Utf8JsonWriter(buffer)) WriteEvent(w, e, "");
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteEvent(Utf8JsonWriter w, WireEvent e, string baseUrl)
    {
        w.WriteStartObject();
        w.WritePropertyName("data");
        // The data object is written even when no member is set, giving
        // {"data":{},"event1":"name"}.
        WriteData(w, e.Data, baseUrl);
        w.WriteString("event1", e.Name);
        w.WriteEndObject();
    }

    public static string WriteText(IReadOnlyList<WireEvent> events, string baseUrl) =>
        System.Text.Encoding.UTF8.GetString(Write(events, baseUrl));

    /// <summary>
    /// Members are listed by hand, so a field added to EventData stays off the wire until it gets a
    /// line here. The names are literals too: renaming a field does not change what clients
    /// receive.
    /// </summary>
    private static void WriteData(Utf8JsonWriter w, EventData d, string baseUrl)
    {
        w.WriteStartObject();
        Player(w, "player", d.player, baseUrl);
        Text(w, "sessionId", d.sessionId);
        Text(w, "playerId", d.playerId);
        Text(w, "gameId", d.gameId);
        Int(w, "glass", d.glass);
        Int(w, "played", d.played);
        Int(w, "doubleTime", d.doubleTime);
        Int(w, "players", d.players);
        Int(w, "time", d.time);
        Int(w, "game", d.game);
        // Null leaves the member out, while an empty array is written as [], so a client can tell
        // the two apart. The cards below follow the same rule.
        if (d.spots is not null)
        {
            w.WriteStartArray("spots");
            foreach (var s in d.spots) w.WriteNumberValue(s);
            w.WriteEndArray();
        }
        Int(w, "variant", d.variant);
        Int(w, "stake", d.stake);
        Int(w, "spot", d.spot);
        Int(w, "number", d.number);
        Int(w, "total1", d.total1);
        Int(w, "total2", d.total2);
        Int(w, "card", d.card);
        Int(w, "deck", d.deck);
        Int(w, "position", d.position);
        Int(w, "mount", d.mount);
        Int(w, "score1", d.score1);
        Int(w, "score2", d.score2);
        Player(w, "player1", d.player1, baseUrl);
        Player(w, "player2", d.player2, baseUrl);
        Player(w, "player3", d.player3, baseUrl);
        Player(w, "player4", d.player4, baseUrl);
        if (d.cards is not null)
        {
            w.WriteStartArray("cards");
            foreach (var c in d.cards)
            {
                w.WriteStartObject();
                w.WriteNumber("card", c.Card);
                w.WriteNumber("number", c.Number);
                w.WriteNumber("deck", c.Deck);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        Int(w, "exchangeSpot", d.exchangeSpot);
        Text(w, "text", d.text);
        Int(w, "day", d.day);
        Text(w, "error", d.error);
        Text(w, "reason", d.reason);
        Int(w, "bonus", d.bonus);
        Int(w, "rating", d.rating);
        w.WriteEndObject();
    }

    private static void Player(Utf8JsonWriter w, string name, PlayerInfo? p, string baseUrl)
    {
        if (p is null) return;
        w.WriteStartObject(name);
        w.WriteString("first_name", p.FirstName);
        w.WriteString("last_name", p.LastName);
        w.WriteString("photo_50", baseUrl + p.PhotoPath);
        w.WriteNumber("id_data", p.IdData);
        w.WriteEndObject();
    }

    private static void Int(Utf8JsonWriter w, string name, int? v)
    {
        // Only null is skipped; 0 is a value and is written.
        if (v is { } x) w.WriteNumber(name, x);
    }

    private static void Text(Utf8JsonWriter w, string name, string? v)
    {
        // An empty string is written as "", so it can tell a client that a value is now blank,
        // which leaving the member out would not.
        if (v is not null) w.WriteString(name, v);
    }
}

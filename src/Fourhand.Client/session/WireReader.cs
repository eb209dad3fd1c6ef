using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Fourhand.Client.Session;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(ArrayWraper))]
internal sealed partial class WireJson : JsonSerializerContext
{
}

/// <summary>Reads one answer body into records; the only place the client reads JSON.</summary>
public static class WireReader
{
    /// <summary>The answer inserted unchecked into a one-member object: { "topClass": source}.</summary>
    public static string WrapToClass(string source, string topClass) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{{ \"{0}\": {1}}}", topClass, source);

    private const string TopClass = "eventObjects";
    private static readonly byte[] Head = Encoding.UTF8.GetBytes(WrapToClass("", TopClass)[..^1]);
    private static readonly byte[] Tail = "}"u8.ToArray();

    /// <summary>
    /// A full lobby of 5,000 tables is one event each and about twelve values each; these bounds
    /// leave room several times over, and keep what an answer's records may take to tens of MB.
    /// </summary>
    public const int MaxEvents = 20_000;

    public const int MaxValues = 500_000;

    /// <summary>Each object read becomes a record of its own, the costliest kind of value.</summary>
    public const int MaxObjects = 100_000;

    /// <summary>Throws on a body that is not a JSON array of events, or one that holds more than the bounds allow.</summary>
    public static ArrayWraper Read(ReadOnlySpan<byte> utf8)
    {
        // Most polls bring no event at all: that answer needs no reader.
        if (utf8.Trim(" \t\r\n"u8).SequenceEqual("[]"u8)) return new ArrayWraper();
        // The same wrapped text, from the answer's own bytes: no text to decode and encode again.
        var length = Head.Length + utf8.Length + Tail.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Head.CopyTo(buffer, 0);
            utf8.CopyTo(buffer.AsSpan(Head.Length));
            Tail.CopyTo(buffer, Head.Length + utf8.Length);
            return Deserialize(buffer.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Throws on a body that is not a JSON array of events, or one that holds more than the bounds allow.</summary>
    public static ArrayWraper Read(string body)
    {
        // The wrapped text of WrapToClass, written straight into a pooled UTF-8 buffer: a large answer
        // then costs no second copy of itself as a string.
        var length = Head.Length + Encoding.UTF8.GetMaxByteCount(body.Length) + Tail.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Head.CopyTo(buffer, 0);
            var n = Head.Length + Encoding.UTF8.GetBytes(body, 0, body.Length, buffer, Head.Length);
            Tail.CopyTo(buffer, n);
            n += Tail.Length;
            return Deserialize(buffer.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static ArrayWraper Deserialize(ReadOnlySpan<byte> wrapped)
    {
        CheckBounds(wrapped);
        var result = JsonSerializer.Deserialize(wrapped, WireJson.Default.ArrayWraper)
            ?? throw new JsonException("the answer is not a list of events");
        Normalize(result);
        return result;
    }

    /// <summary>
    /// Counts the answer's events, values and objects before anything is made of them, so that an
    /// answer of millions of tiny values is refused in one quick pass instead of filling the memory.
    /// </summary>
    private static void CheckBounds(ReadOnlySpan<byte> wrapped)
    {
        var reader = new Utf8JsonReader(wrapped);
        int events = 0, values = 0, objects = 0;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray or JsonTokenType.Comment:
                    continue;
                case JsonTokenType.StartObject:
                    objects++;
                    break;
            }
            values++;
            if (reader.CurrentDepth == 2) events++;
            if (events > MaxEvents) throw new JsonException(Over("events", MaxEvents));
            if (values > MaxValues) throw new JsonException(Over("values", MaxValues));
            if (objects > MaxObjects) throw new JsonException(Over("objects", MaxObjects));
        }
    }

    private static string Over(string what, int bound) =>
        "the answer holds more than " + bound.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " " + what;

    // A JSON null in place of a record or a list must never reach a handler.
    private static void Normalize(ArrayWraper w)
    {
        w.eventObjects ??= [];
        for (var i = 0; i < w.eventObjects.Count; i++)
        {
            var e = w.eventObjects[i] ??= new EventObject();
            e.event1 ??= "";
            var d = e.data ??= new DataObject();
            d.player = Fix(d.player);
            d.player1 = Fix(d.player1);
            d.player2 = Fix(d.player2);
            d.player3 = Fix(d.player3);
            d.player4 = Fix(d.player4);
            d.sessionId ??= "";
            d.playerId ??= "";
            d.gameId ??= "";
            d.text ??= "";
            d.error ??= "";
            d.reason ??= "";
            d.spots ??= [];
            d.presents = FixList(d.presents);
            d.cards = FixList(d.cards);
            d.friendsList = FixList(d.friendsList);
            foreach (var f in d.friendsList)
            {
                f.player = Fix(f.player);
                f.presents = FixList(f.presents);
            }
        }
    }

    private static PlayerObject Fix(PlayerObject? p)
    {
        p ??= new PlayerObject();
        p.first_name ??= "";
        p.last_name ??= "";
        p.photo_50 ??= "";
        p.ok_id_data ??= "";
        p.social ??= "";
        return p;
    }

    private static List<T> FixList<T>(List<T>? list) where T : class, new()
    {
        if (list == null) return [];
        for (var i = 0; i < list.Count; i++) list[i] ??= new T();
        return list;
    }
}

using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fourhand.Client.Session;

/// <summary>
/// Reads the wrapped answer into its records in one pass over its tokens, counting every value as it
/// goes: an answer past a bound is refused as soon as the bound is passed, with no pass of its own
/// before the reading and no more records made than the bounds allow. Members are matched by their
/// exact (unescaped) names, members the records do not declare are read past, and a null in place of
/// a record, a list or a text reads as an empty one, so that no handler ever meets a null.
/// </summary>
internal ref struct RecordReader
{
    private readonly char[] names = new char[32];
    private Utf8JsonReader reader;
    private readonly int offset;
    private int events;
    private int values;
    private int objects;

    /// <param name="offset">Where the answer itself starts in the wrapped text, for the positions in messages.</param>
    public RecordReader(ReadOnlySpan<byte> wrapped, int offset)
    {
        reader = new Utf8JsonReader(wrapped);
        this.offset = offset;
    }

    public RecordReader(in System.Buffers.ReadOnlySequence<byte> wrapped, int offset)
    {
        reader = new Utf8JsonReader(wrapped);
        this.offset = offset;
    }

    public ArrayWraper ReadWrapper()
    {
        Next();
        if (reader.TokenType != JsonTokenType.StartObject) throw Mismatch("the answer", "a list of events");
        var w = new ArrayWraper();
        while (NextMember(out var name))
        {
            if (name is "eventObjects") w.eventObjects = ReadEvents();
            else Skip();
        }
        // Anything after the one value is the reader's to refuse.
        if (reader.Read()) throw Mismatch("the answer", "one list of events");
        return w;
    }

    private List<EventObject> ReadEvents()
    {
        var list = new List<EventObject>();
        if (StartList("the list of events"))
            while (NextElement()) list.Add(ReadEvent());
        return list;
    }

    private EventObject ReadEvent()
    {
        var e = new EventObject();
        if (!StartRecord("an event")) return e;
        while (NextMember(out var name))
        {
            switch (name)
            {
                case "data": e.data = ReadData(); break;
                case "event1": e.event1 = ReadText("event1"); break;
                default: Skip(); break;
            }
        }
        return e;
    }

    private DataObject ReadData()
    {
        var d = new DataObject();
        if (!StartRecord("data")) return d;
        while (NextMember(out var name))
        {
            switch (name)
            {
                case "player": d.player = ReadPlayer(); break;
                case "sessionId": d.sessionId = ReadText("sessionId"); break;
                case "playerId": d.playerId = ReadText("playerId"); break;
                case "gameId": d.gameId = ReadText("gameId"); break;
                case "glass": d.glass = ReadInt("glass"); break;
                case "played": d.played = ReadInt("played"); break;
                case "respect": d.respect = ReadInt("respect"); break;
                case "isTrade": d.isTrade = ReadBool("isTrade"); break;
                case "doubleTime": d.doubleTime = ReadInt("doubleTime"); break;
                case "blackGlass": d.blackGlass = ReadInt("blackGlass"); break;
                case "penalty": d.penalty = ReadInt("penalty"); break;
                case "coins": d.coins = ReadInt("coins"); break;
                case "presents": d.presents = ReadPresents(); break;
                case "friendsList": d.friendsList = ReadFriends(); break;
                case "players": d.players = ReadInt("players"); break;
                case "time": d.time = ReadInt("time"); break;
                case "game": d.game = ReadInt("game"); break;
                case "spots": d.spots = ReadInts("spots"); break;
                case "variant": d.variant = ReadInt("variant"); break;
                case "stake": d.stake = ReadInt("stake"); break;
                case "spot": d.spot = ReadInt("spot"); break;
                case "number": d.number = ReadInt("number"); break;
                case "total1": d.total1 = ReadInt("total1"); break;
                case "total2": d.total2 = ReadInt("total2"); break;
                case "card": d.card = ReadInt("card"); break;
                case "deck": d.deck = ReadInt("deck"); break;
                case "position": d.position = ReadInt("position"); break;
                case "mount": d.mount = ReadInt("mount"); break;
                case "score1": d.score1 = ReadInt("score1"); break;
                case "score2": d.score2 = ReadInt("score2"); break;
                case "player1": d.player1 = ReadPlayer(); break;
                case "player2": d.player2 = ReadPlayer(); break;
                case "player3": d.player3 = ReadPlayer(); break;
                case "player4": d.player4 = ReadPlayer(); break;
                case "cards": d.cards = ReadCards(); break;
                case "exchangeSpot": d.exchangeSpot = ReadInt("exchangeSpot"); break;
                case "text": d.text = ReadText("text"); break;
                case "day": d.day = ReadInt("day"); break;
                case "error": d.error = ReadText("error"); break;
                case "reason": d.reason = ReadText("reason"); break;
                case "bonus": d.bonus = ReadInt("bonus"); break;
                case "rating": d.rating = ReadInt("rating"); break;
                default: Skip(); break;
            }
        }
        return d;
    }

    private PlayerObject ReadPlayer()
    {
        var p = new PlayerObject();
        if (!StartRecord("a player")) return p;
        while (NextMember(out var name))
        {
            switch (name)
            {
                case "first_name": p.first_name = ReadText("first_name"); break;
                case "last_name": p.last_name = ReadText("last_name"); break;
                case "photo_50": p.photo_50 = ReadText("photo_50"); break;
                case "id_data": p.id_data = ReadInt("id_data"); break;
                case "ok_id_data": p.ok_id_data = ReadText("ok_id_data"); break;
                case "social": p.social = ReadText("social"); break;
                default: Skip(); break;
            }
        }
        return p;
    }

    private List<CardObject> ReadCards()
    {
        var list = new List<CardObject>();
        if (!StartList("cards")) return list;
        while (NextElement())
        {
            var c = new CardObject();
            if (StartRecord("a card"))
                while (NextMember(out var name))
                {
                    switch (name)
                    {
                        case "card": c.card = ReadInt("card"); break;
                        case "number": c.number = ReadInt("number"); break;
                        case "deck": c.deck = ReadInt("deck"); break;
                        default: Skip(); break;
                    }
                }
            list.Add(c);
        }
        return list;
    }

    private List<FriendObject> ReadFriends()
    {
        var list = new List<FriendObject>();
        if (!StartList("friendsList")) return list;
        while (NextElement())
        {
            var f = new FriendObject();
            if (StartRecord("a friend"))
                while (NextMember(out var name))
                {
                    switch (name)
                    {
                        case "player": f.player = ReadPlayer(); break;
                        case "glass": f.glass = ReadInt("glass"); break;
                        case "played": f.played = ReadInt("played"); break;
                        case "respect": f.respect = ReadInt("respect"); break;
                        case "online": f.online = ReadBool("online"); break;
                        case "coins": f.coins = ReadInt("coins"); break;
                        case "presents": f.presents = ReadPresents(); break;
                        default: Skip(); break;
                    }
                }
            list.Add(f);
        }
        return list;
    }

    /// <summary>Any object stands for a present; what it holds is read past.</summary>
    private List<PresentObject> ReadPresents()
    {
        var list = new List<PresentObject>();
        if (!StartList("presents")) return list;
        while (NextElement())
        {
            if (StartRecord("a present"))
                while (NextMember(out _)) Skip();
            list.Add(new PresentObject());
        }
        return list;
    }

    private List<int> ReadInts(string what)
    {
        var list = new List<int>();
        if (!StartList(what)) return list;
        while (NextElement()) list.Add(Int(what));
        return list;
    }

    private string ReadText(string what)
    {
        Next();
        return reader.TokenType switch
        {
            JsonTokenType.String => reader.GetString()!,
            JsonTokenType.Null => "",
            _ => throw Mismatch(what, "a text"),
        };
    }

    private int ReadInt(string what)
    {
        Next();
        return Int(what);
    }

    private int Int(string what) =>
        reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var v) ? v : throw Mismatch(what, "a whole number");

    private bool ReadBool(string what)
    {
        Next();
        return reader.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Mismatch(what, "true or false"),
        };
    }

    /// <summary>
    /// The start of a record, standing on its member's name (the value is read next) or on a list's
    /// element: true at an object, false at a null, which stands for an empty record.
    /// </summary>
    private bool StartRecord(string what)
    {
        if (reader.TokenType is JsonTokenType.PropertyName) Next();
        return reader.TokenType switch
        {
            JsonTokenType.StartObject => true,
            JsonTokenType.Null => false,
            _ => throw Mismatch(what, "a record"),
        };
    }

    private bool StartList(string what)
    {
        Next();
        return reader.TokenType switch
        {
            JsonTokenType.StartArray => true,
            JsonTokenType.Null => false,
            _ => throw Mismatch(what, "a list"),
        };
    }

    /// <summary>The next member's name, or false at the end of the record; the reader then stands on the name.</summary>
    private bool NextMember(out ReadOnlySpan<char> name)
    {
        Next();
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            name = default;
            return false;
        }
        name = Name();
        return true;
    }

    /// <summary>Moves onto the next element of a list; false at its end.</summary>
    private bool NextElement()
    {
        Next();
        return reader.TokenType != JsonTokenType.EndArray;
    }

    /// <summary>The member's name as text, in a reused buffer; a name no record knows (longer, or not ASCII) reads as none.</summary>
    private ReadOnlySpan<char> Name()
    {
        scoped var bytes = reader.HasValueSequence ? default : reader.ValueSpan;
        Span<byte> unescaped = stackalloc byte[6 * 32];
        if (reader.ValueIsEscaped || reader.HasValueSequence)
        {
            if ((reader.HasValueSequence ? reader.ValueSequence.Length : bytes.Length) > unescaped.Length) return "";
            bytes = unescaped[..reader.CopyString(unescaped)];
        }
        if (bytes.Length > names.Length || Ascii.ToUtf16(bytes, names, out var written) != System.Buffers.OperationStatus.Done) return "";
        return names.AsSpan(0, written);
    }

    /// <summary>Reads past the value of a member the records do not declare, every value in it counted.</summary>
    private void Skip()
    {
        Next();
        if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray)) return;
        var depth = reader.CurrentDepth;
        do Next();
        while (reader.CurrentDepth > depth || reader.TokenType is not (JsonTokenType.EndObject or JsonTokenType.EndArray));
    }

    /// <summary>The next token, counted against the bounds as it is read.</summary>
    private void Next()
    {
        if (!reader.Read()) throw new JsonException("the answer ends before its last value does");
        switch (reader.TokenType)
        {
            case JsonTokenType.PropertyName or JsonTokenType.EndObject or JsonTokenType.EndArray or JsonTokenType.Comment:
                return;
            case JsonTokenType.StartObject:
                objects++;
                break;
        }
        values++;
        if (reader.CurrentDepth == 2) events++;
        if (events > WireReader.MaxEvents) throw Over("events", WireReader.MaxEvents);
        if (values > WireReader.MaxValues) throw Over("values", WireReader.MaxValues);
        if (objects > WireReader.MaxObjects) throw Over("objects", WireReader.MaxObjects);
    }

    private static JsonException Over(string what, int bound) =>
        new("the answer holds more than " + bound.ToString("N0", CultureInfo.InvariantCulture) + " " + what);

    private JsonException Mismatch(string what, string expected) =>
        new(what + " is not " + expected + " at byte " + Math.Max(0, reader.TokenStartIndex - offset).ToString(CultureInfo.InvariantCulture) + " of the answer");
}

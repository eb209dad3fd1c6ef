using System.Globalization;
using System.Net;
using System.Text.Json;
using Fourhand.Server.Game;
using Fourhand.Server.Grains;
using Fourhand.Server.Rules;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Tests;

/// <summary>
/// A server's game seen from a test in its process: requests without HTTP, the tables as their grains hold
/// them, and the players as stored.
/// </summary>
public sealed class TestWorld(EmbeddedServer server)
{
    /// <summary>Kept so that checks read as they did; the grains own their state, and a test reads it between calls.</summary>
    public Lock Gate { get; } = new();

    public Table? FindTable(int id) => server.LiveTable(id);

    /// <summary>The open tables, each brought up in this silo if it was not yet (after a restart).</summary>
    public IReadOnlyCollection<Table> Tables
    {
        get
        {
            foreach (var id in server.Tables().GetAwaiter().GetResult())
                server.GrainFactory.GetGrain<ITableGrain>(id).Inspect().GetAwaiter().GetResult();
            return server.ActiveTables;
        }
    }

    public List<WireEvent> First(string? device, string? profile, IPAddress? address = null) =>
        Events(server.Front.First(device, profile, "", address?.ToString()).GetAwaiter().GetResult().ToArray());

    private int _requests;

    public List<WireEvent> Action(IReadOnlyDictionary<string, string> q)
    {
        // Every request a new one, as a client's r makes it.
        var raw = "?" + string.Join("&", q.Select(p => p.Key + "=" + p.Value)) + "&r=" + (++_requests).ToString(CultureInfo.InvariantCulture);
        return Events(server.Front.Action(new Dictionary<string, string>(q), raw, "").AsTask().GetAwaiter().GetResult());
    }

    public void Tick() => server.Tick();

    /// <summary>Whether a table waits for its state to be stored.</summary>
    public bool Unsaved => server.Unsaved;

    /// <summary>An open table with no one at it; <see cref="Table.SeatBots"/> fills it.</summary>
    public Table BotTable(Variant variant, int stake)
    {
        var grains = server.GrainFactory;
        var id = server.NewTable().GetAwaiter().GetResult();
        grains.GetGrain<ITableGrain>(id).Create(variant.Number, stake, null, bots: false).GetAwaiter().GetResult();
        return server.LiveTable(id)!;
    }

    private long _told = long.MaxValue / 2;

    /// <summary>A lobby change as its open table (with no seat taken) would report it.</summary>
    public void ToLobby(WireEvent e) =>
        Report(new TableReport(e.Data.game!.Value, ++_told, 1, 100, [EventWriter.WriteOne(e)], new bool[4], Closed: false));

    /// <summary>A table's word as the lobby hears it in a silo's batch.</summary>
    public void Report(TableReport report) =>
        server.GrainFactory.GetGrain<ILobbyGrain>(0).Heard(new LobbyNews([], [], [], [report])).GetAwaiter().GetResult();

    public List<PlayerState> Players => server.LocalStorage.ReadAll<PlayerState>("player").Select(p => p.State).ToList();

    public PlayerState StoredPlayer(long id) => server.LocalStorage.ReadAll<PlayerState>("player").Single(p => p.Grain == "player/" + id.ToString("X", CultureInfo.InvariantCulture)).State; // grain keys of numbers are written in hex

    /// <summary>All chips held and all chips ever given, as the players' stored states say.</summary>
    public (long Held, long Granted) Chips() => ChipTotals(Players);

    public static (long Held, long Granted) ChipTotals(IEnumerable<PlayerState> players)
    {
        long held = 0, granted = 0;
        foreach (var p in players)
        {
            held += p.Chips;
            granted += p.Granted;
        }
        return (held, granted);
    }

    /// <summary>An answer read back into events.</summary>
    public static List<WireEvent> Events(byte[] answer)
    {
        using var doc = JsonDocument.Parse(answer);
        return doc.RootElement.EnumerateArray()
            .Select(e => new WireEvent(e.GetProperty("event1").GetString()!, JsonSerializer.Deserialize<EventData>(e.GetProperty("data").GetRawText(), Read)!))
            .ToList();
    }

    private static readonly JsonSerializerOptions Read = new() { IncludeFields = true, PropertyNameCaseInsensitive = true, Converters = { new PlayerInfoReader() } };

    private sealed class PlayerInfoReader : System.Text.Json.Serialization.JsonConverter<PlayerInfo>
    {
        public override PlayerInfo Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            using var doc = JsonDocument.ParseValue(ref reader);
            var p = doc.RootElement;
            return new PlayerInfo(p.GetProperty("first_name").GetString()!, p.GetProperty("last_name").GetString()!,
                p.GetProperty("photo_50").GetString()!, p.GetProperty("id_data").GetInt32());
        }

        public override void Write(Utf8JsonWriter writer, PlayerInfo value, JsonSerializerOptions options) => throw new NotSupportedException();
    }
}

public static class ServerLook
{
    public static TestWorld World(this EmbeddedServer server) => new(server);
}

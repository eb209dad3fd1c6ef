using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Fourhand.LoadGenerator;

/// <summary>
/// One simulated client: a session polling at 2 Hz as the desktop client does, and for a player his table (three
/// bots with him), his hand and the answer he owes (confirm, shuffle, cut, a legal card every turn).
/// </summary>
internal sealed class LoadClient(HttpClient http, string server, string device, bool plays)
{
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Нагрузка","last_name":""}],[-1]]}""";
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(500);

    private readonly Dictionary<int, int> _hand = new();
    private readonly Queue<string> _owed = new();
    private string _session = "";
    private string _player = "";
    private string _game = "";
    private int _r;

    public bool Plays => plays;
    public List<double> Latencies { get; } = new();
    public int Errors { get; private set; }
    public int Moves { get; private set; }

    public async Task Open()
    {
        var events = await Get($"/index.mobile.php?p={device}&api_result={Uri.EscapeDataString(Profile)}", record: false);
        Read(events);
    }

    public async Task SitDown()
    {
        Read(await Act("action=createGame&variant=1&stake=10&isPrivate=0&password=", record: false));
        Read(await Act("action=enterGame&password=", record: false));
        Read(await Act("action=seizeSpot&spot=1", record: false));
    }

    public async Task Loop(long start, TimeSpan offset, Func<bool> measuring, CancellationToken stop)
    {
        for (var next = offset; !stop.IsCancellationRequested; next += Interval)
        {
            var wait = next - Stopwatch.GetElapsedTime(start);
            if (wait > TimeSpan.Zero)
            {
                try
                {
                    await Task.Delay(wait, stop);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            var action = _owed.Count > 0 ? _owed.Dequeue() : "action=updateStatus";
            Read(await Act(action, measuring()));
        }
    }

    private Task<List<(string Name, JsonElement Data)>> Act(string action, bool record) =>
        Get($"/action.php?{action}&session={_session}&player={_player}&game={_game}&r={_r++}.5", record);

    private async Task<List<(string Name, JsonElement Data)>> Get(string pathAndQuery, bool record)
    {
        var t0 = Stopwatch.GetTimestamp();
        byte[] body;
        try
        {
            using var response = await http.GetAsync(new Uri(server + pathAndQuery));
            body = await response.Content.ReadAsByteArrayAsync();
            if (!response.IsSuccessStatusCode) body = [];
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            body = [];
        }
        if (record)
        {
            Latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (body.Length == 0) Errors++;
        }
        if (body.Length == 0) return [];
        // Lobby clients need not read their answers; players do, to know what to answer.
        if (!plays && _session.Length > 0) return [];
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("event1").GetString() ?? "", e.TryGetProperty("data", out var d) ? d.Clone() : default))
            .ToList();
    }

    private void Read(List<(string Name, JsonElement Data)> events)
    {
        int? playable = null;
        foreach (var (name, data) in events)
        {
            switch (name)
            {
                case "selectorEnteredP":
                    _session = Str(data, "sessionId");
                    _player = Str(data, "playerId");
                    break;
                case "gameCreatedP":
                    _game = Int(data, "game").ToString(CultureInfo.InvariantCulture);
                    break;
                case "confirmSpotAbilityP": _owed.Enqueue("action=confirmSpot"); break;
                case "shuffleCardsAbilityP": _owed.Enqueue("action=giveShift&shuffle=1"); break;
                case "shiftDeckAbilityP": _owed.Enqueue("action=shiftDeck&shift=1"); break;
                case "cardGivenP": _hand[Int(data, "number")] = Int(data, "card"); break;
                case "putCardAbilityP": playable ??= Int(data, "number"); break;
            }
        }
        if (playable is { } place && _hand.Remove(place, out var card))
        {
            _owed.Enqueue("action=putCard&card=" + card.ToString(CultureInfo.InvariantCulture));
            Moves++;
        }
    }

    private static string Str(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int Int(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}

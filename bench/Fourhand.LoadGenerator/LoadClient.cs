using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Fourhand.LoadGenerator;

/// <summary>
/// One simulated client: a session polling at 2 Hz as the desktop client does, and for a player his table (three
/// bots with him), his hand and the answer he owes (confirm, shuffle, cut, the single trump's exchange, a legal card
/// every turn).
/// </summary>
internal sealed class LoadClient(HttpClient http, string server, string device, bool plays)
{
    private const string Profile = """{"response":[[{"uid":1,"first_name":"Нагрузка","last_name":""}],[-1]]}""";
    public static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(500);

    /// <summary>The desktop client's frame: it reads an answer and sends a request only on one.</summary>
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    private readonly Dictionary<int, int> _hand = new();
    // A player is asked one thing at a time: the latest question is the one open.
    private string? _owed;
    private string _session = "";
    private string _player = "";
    private string _game = "";
    private int _r;

    public bool Plays => plays;
    public List<double> Latencies { get; } = new();
    /// <summary>When each measured request was sent (Stopwatch timestamps, the same clock in every process here).</summary>
    public List<long> Sent { get; } = new();
    public int Errors { get; private set; }
    /// <summary>Cards the table took from him while measuring.</summary>
    public int Moves { get; private set; }
    public int Refused { get; private set; }

    private long _waitingSince;

    /// <summary>Whether a request of his has been waiting for its answer longer than <paramref name="limit"/>.</summary>
    public bool WaitingLonger(TimeSpan limit) => Volatile.Read(ref _waitingSince) is var since && since != 0 && Stopwatch.GetElapsedTime(since) > limit;

    public async Task Open()
    {
        Read(await Get($"/index.mobile.php?p={device}&api_result={Uri.EscapeDataString(Profile)}", record: false) ?? []);
    }

    public async Task SitDown()
    {
        Read(await Act("action=createGame&variant=1&stake=10&isPrivate=0&password=", record: false));
        Read(await Act("action=enterGame&password=", record: false));
        Read(await Act("action=seizeSpot&spot=1", record: false));
    }

    public async Task Loop(long start, TimeSpan offset, Func<bool> measuring, CancellationToken stop)
    {
        // The first request at its offset into the interval, so that the clients spread over it; then, as the
        // client does, each one on the first of its frames half a second after the frame that read the answer
        // before it. Those frames keep clients answered together from asking again together ever after: on
        // loopback nothing else would, and one pause of a server would leave a crowd polling at once every half second.
        TimeSpan OnFrame(TimeSpan t) => offset + Frame * Math.Ceiling((t - offset) / Frame);
        var next = offset;
        while (true)
        {
            var wait = next - Stopwatch.GetElapsedTime(start);
            try
            {
                if (wait > TimeSpan.Zero) await Task.Delay(wait, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            if (stop.IsCancellationRequested) return;
            var action = _owed ?? "action=updateStatus";
            _owed = null;
            if (await Send(Query(action), measuring, stop) is not { } answer) return;
            var measured = measuring();
            var refusal = answer.FirstOrDefault(e => e.Name == "applicationMistakenP");
            if (refusal.Name is not null)
            {
                if (measured) Refused++;
                if (Interlocked.Increment(ref _told) <= 3) Console.Error.WriteLine("refused: " + refusal.Data.GetRawText() + " to " + action);
            }
            else if (measured && action.StartsWith("action=putCard", StringComparison.Ordinal)) Moves++;
            Read(answer);
            next = OnFrame(OnFrame(Stopwatch.GetElapsedTime(start)) + Interval);
        }
    }

    private static int _told;

    /// <summary>
    /// A request until it is answered: one that failed is sent again unchanged, as the client does, after a pause
    /// that doubles from a quarter of a second to 4 s. Null once told to stop. Each try is counted if it is made
    /// while measuring: a server that fails every request from before the measurement to its end is all errors.
    /// </summary>
    private async Task<List<(string Name, JsonElement Data)>?> Send(string pathAndQuery, Func<bool> measuring, CancellationToken stop)
    {
        for (var failures = 0; ; failures++)
        {
            if (await Get(pathAndQuery, measuring()) is { } answer) return answer;
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(Math.Min(4, 0.25 * Math.Pow(2, failures))), stop);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
        }
    }

    private string Query(string action) => $"/action.php?{action}&session={_session}&player={_player}&game={_game}&r={_r++}.5";

    private async Task<List<(string Name, JsonElement Data)>> Act(string action, bool record) => await Get(Query(action), record) ?? [];

    /// <summary>The answer's events, or null when the request failed (no answer, an HTTP error).</summary>
    private async Task<List<(string Name, JsonElement Data)>?> Get(string pathAndQuery, bool record)
    {
        var t0 = Stopwatch.GetTimestamp();
        Volatile.Write(ref _waitingSince, t0);
        byte[]? body;
        try
        {
            using var response = await http.GetAsync(new Uri(server + pathAndQuery));
            body = await response.Content.ReadAsByteArrayAsync();
            if (!response.IsSuccessStatusCode) body = null;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            body = null;
        }
        Volatile.Write(ref _waitingSince, 0);
        if (record)
        {
            Latencies.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            Sent.Add(t0);
            if (body is null) Errors++;
        }
        if (body is null) return null;
        // Lobby clients need not read their answers; players do, to know what to answer.
        if (!plays && _session.Length > 0) return [];
        using var doc = JsonDocument.Parse(body);
        return doc.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("event1").GetString() ?? "", e.TryGetProperty("data", out var d) ? d.Clone() : default))
            .ToList();
    }

    private void Read(List<(string Name, JsonElement Data)> events)
    {
        var offered = false;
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
                case "gameEnteredP" or "roundStartedG" or "cardsGivenG":
                    // The table as it stands (after entering, or when it came back from its store), a new round
                    // (after a redeal too) or a new deal: what was asked before is no longer open.
                    if (name != "roundStartedG") _hand.Clear();
                    _owed = null;
                    offered = false;
                    break;
                case "confirmSpotAbilityP": _owed = "action=confirmSpot"; break;
                case "shuffleCardsAbilityP": _owed = "action=giveShift&shuffle=1"; break;
                case "shiftDeckAbilityP": _owed = "action=shiftDeck&shift=1"; break;
                case "singleTrumpGivenP": _owed = "action=exchangeOut&out=1&card=" + N(Int(data, "card")); break;
                case "exchangeOutP": _owed = "action=exchangeIn&exchange=1&card=" + N(Int(data.GetProperty("cards")[0], "card")); break;
                case "cardGivenP": _hand[Int(data, "number")] = Int(data, "card"); break;
                case "moveDefinedP": offered = false; break;
                // The first card he may play of those a move offers.
                case "putCardAbilityP" when !offered:
                    offered = true;
                    if (_hand.TryGetValue(Int(data, "number"), out var card)) _owed = "action=putCard&card=" + N(card);
                    break;
            }
        }
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Str(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static int Int(JsonElement e, string member) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : 0;
}

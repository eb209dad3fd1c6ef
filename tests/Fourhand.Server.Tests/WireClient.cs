using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Fourhand.Server.Tests;

public sealed record Ev(string Name, JsonElement Data)
{
#pragma warning disable CA1720 // named for the JSON value it reads, beside Text
    public int Int(string member) => Data.TryGetProperty(member, out var v) ? v.GetInt32() : 0;
#pragma warning restore CA1720
    public string Text(string member) => Data.TryGetProperty(member, out var v) ? v.GetString() ?? "" : "";
    public override string ToString() => Name + " " + Data.GetRawText();
}

/// <summary>Speaks to the server the way the desktop client does: form-escaped values, the three identifiers, r last.</summary>
public sealed class WireClient(HttpClient http, string baseUrl)
{
    /// <summary>Where the requests go; a test moves it to another server of the same game.</summary>
    public string BaseUrl { get; set; } = baseUrl;
    public string? SessionId { get; set; }
    public string? PlayerId { get; set; }
    public string? GameId { get; set; }
    public List<Ev> Seen { get; } = new();

    /// <summary>The random number of the next request; each request takes a new one, as the client's do.</summary>
    public int R { get; set; } = 1000;

    /// <summary>The last request and the body of its answer, as they went over the wire.</summary>
    public string LastQuery { get; private set; } = "";
    public string LastBody { get; private set; } = "";

    /// <summary>The last request again, unchanged (the client's retry after a time-out).</summary>
    public Task<List<Ev>> Again() => Get(LastQuery);

    public static string Escape(string value)
    {
        const string reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            if (b == ' ') sb.Append('+');
            else if (b < 32 || b > 126 || reserved.Contains((char)b, StringComparison.Ordinal)) sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    public async Task<List<Ev>> First(string device, string name)
    {
        var profile = "{\"response\":[[{\"uid\":1,\"first_name\":\"" + JsonEncodedText.Encode(name) + "\",\"last_name\":\"\",\"photo_100\": \"" + BaseUrl
                      + "/tavlorn50x50.png\",\"city\": {\"id\" : 1, \"title\" : \"Киров\"},\"country\": {\"id\" : 1, \"title\" : \"Россия\"}}],[-1]]}";
        return await Get("/index.mobile.php?p=" + device + "&api_result=" + Escape(profile));
    }

    /// <summary>An action with its own pairs; the identifiers and r are added as the client adds them.</summary>
    public Task<List<Ev>> Act(params (string Name, string Value)[] pairs)
    {
        var sb = new StringBuilder();
        foreach (var (n, v) in pairs) sb.Append(n).Append('=').Append(Escape(v)).Append('&');
        sb.Append("session=").Append(Escape(SessionId ?? "")).Append("&player=").Append(Escape(PlayerId ?? ""))
          .Append("&game=").Append(Escape(GameId ?? "")).Append("&r=").Append((R++).ToString(CultureInfo.InvariantCulture)).Append(".5");
        return Get("/action.php?" + sb);
    }

    public Task<List<Ev>> Poll() => Act(("action", "updateStatus"));

    public Task<List<Ev>> Do(string action, params (string Name, string Value)[] pairs) =>
        Act([.. pairs, ("action", action)]);

    public async Task<List<Ev>> Get(string pathAndQuery)
    {
        // Kept before it is sent: a request that fails is sent again unchanged, as the client does.
        LastQuery = pathAndQuery;
        using var response = await http.GetAsync(new Uri(BaseUrl + pathAndQuery));
        response.EnsureSuccessStatusCode();
        var body = await response.Content.ReadAsStringAsync();
        LastBody = body;
        using var doc = JsonDocument.Parse(body);
        var list = doc.RootElement.EnumerateArray()
            .Select(e => new Ev(e.GetProperty("event1").GetString()!, e.GetProperty("data").Clone()))
            .ToList();
        foreach (var e in list)
        {
            switch (e.Name)
            {
                case "selectorEnteredP":
                    SessionId = e.Text("sessionId");
                    PlayerId = e.Text("playerId");
                    GameId = e.Text("gameId");
                    break;
                case "gameEnteredP":
                    SessionId = e.Text("sessionId");
                    PlayerId = e.Text("playerId");
                    GameId = e.Int("game").ToString(CultureInfo.InvariantCulture);
                    break;
                case "gameCreatedP":
                    GameId = e.Int("game").ToString(CultureInfo.InvariantCulture);
                    break;
            }
        }
        Seen.AddRange(list);
        return list;
    }
}

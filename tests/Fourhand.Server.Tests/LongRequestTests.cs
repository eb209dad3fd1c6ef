/*
 * Sends game requests of about 30,000 to a million characters in one GET line and checks that the
 * answer is status 200 with one refusal event, not an HTTP error. The test seats a player at his
 * own table through the ordinary client, then builds the long query with that player's session,
 * player and game, so that only the length is wrong. Raw sends it over a plain socket and splits
 * the answer by hand. A last poll through the ordinary client shows that no chat message was sent.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;

namespace Fourhand.Server.Tests;

/// <summary>Requests far longer than the game sends are still read and answered with a refusal, not an HTTP error.</summary>
public sealed class LongRequestTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    /// <summary>Sends the request line as given over a raw socket; the status and the body of the answer.</summary>
    private async Task<(int Status, string Body)> Raw(string pathAndQuery)
    {
        var uri = new Uri(_f.Server.BaseUrl);
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        await using var stream = tcp.GetStream();
        // "Connection: close" makes the server end the connection after its answer, and
        // ReadToEndAsync below waits for that end.
        await stream.WriteAsync(Encoding.ASCII.GetBytes("GET " + pathAndQuery + " HTTP/1.1\r\nHost: " + uri.Authority + "\r\nConnection: close\r\n\r\n"));
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var text = await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
        // "HTTP/1.1 " takes nine characters, so the three digits of the status start at index 9.
        var status = int.Parse(text.AsSpan(9, 3), provider: System.Globalization.CultureInfo.InvariantCulture);
        // The body is taken as it stands after the blank line. A chunked body would keep its size
        // lines here and fail to parse as JSON.
        return (status, text[(text.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    [Theory]
    [InlineData("sendMessage", "message", 5_000, "Слишком длинное сообщение.")]      // read by the world
    [InlineData("sendMessage", "message", 20_000, "Слишком длинное сообщение.")]     // past the old 64 KB line
    [InlineData("sendMessage", "message", 170_000, "Слишком длинное сообщение.")]    // about 1 MB
    [InlineData("seizeSpot", "spot", 100_000, "Слишком длинный запрос.")]
    public async Task A_long_request_gets_a_refusal_the_player_can_read(string action, string member, int letters, string text)
    {
        var c = _f.Client();
        await c.First("dev-long", "Оля");
        await c.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        await c.Do("enterGame", ("password", ""));
        await c.Do("seizeSpot", ("spot", "1"));

        var more = action == "sendMessage" ? "&isTreatment=0&spot=0" : "";
        var query = member + "=" + WireClient.Escape(new string('я', letters)) + more + "&action=" + action + "&session=" + c.SessionId
                    + "&player=" + c.PlayerId + "&game=" + c.GameId + "&r=1.5";
        var (status, body) = await Raw("/action.php?" + query);

        Assert.Equal(200, status);
        using var doc = JsonDocument.Parse(body);
        var refusal = Assert.Single(doc.RootElement.EnumerateArray());
        Assert.Equal("applicationMistakenP", refusal.GetProperty("event1").GetString());
        Assert.Equal(text, refusal.GetProperty("data").GetProperty("error").GetString());
        Assert.DoesNotContain(await c.Poll(), e => e.Name == "messageSentG");
    }
}

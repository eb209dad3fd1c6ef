using System.Globalization;

namespace Fourhand.Server.Tests;

/// <summary>A request sent again unchanged (a client's retry after its time-out) is answered as before and applied once.</summary>
public sealed class ExactlyOnceTests : IAsyncLifetime
{
    private readonly ServerFixture _f = new();

    public Task InitializeAsync() => _f.InitializeAsync();
    public Task DisposeAsync() => _f.DisposeAsync();

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends the last request again and checks that the answer is the first one, byte for byte.</summary>
    private static async Task Repeated(WireClient c)
    {
        var first = c.LastBody;
        await c.Again();
        Assert.Equal(first, c.LastBody);
    }

    [Fact]
    public async Task A_repeated_chat_message_is_sent_once_and_a_new_one_again()
    {
        var a = _f.Client();
        await a.First("dev-a", "Оля");
        await a.Do("createGame", ("variant", "1"), ("stake", "100"), ("isPrivate", "0"), ("password", ""));
        await a.Do("enterGame", ("password", ""));
        await a.Do("seizeSpot", ("spot", "1"));
        var watcher = _f.Client();
        await watcher.First("dev-w", "Борис");
        watcher.GameId = a.GameId;
        await watcher.Do("enterGame", ("password", ""));

        var sent = await a.Do("sendMessage", ("message", "привет"), ("isTreatment", "0"), ("spot", "0"));
        Assert.Contains(sent, e => e.Name == "messageSentG");
        await Repeated(a);
        var seen = await watcher.Poll();
        Assert.Single(seen, e => e.Name == "messageSentG");
        await Repeated(watcher); // a lost poll's events come again with its retry
        Assert.Empty(await watcher.Poll());

        await a.Do("sendMessage", ("message", "привет"), ("isTreatment", "0"), ("spot", "0"));
        Assert.Single(await watcher.Poll(), e => e.Name == "messageSentG");
    }

    [Fact]
    public async Task A_repeated_card_and_a_repeated_raise_change_the_game_once()
    {
        var (c, game, hand, allowed) = await MoveRaceTests.ToFirstMove(_f, "dev-once");
        var table = _f.Server.World().FindTable(game)!;

        var raised = await c.Do("raiseStake", ("glass", "10"));
        Assert.Contains(raised, e => e.Name == "stakeRaisedP" && e.Int("stake") == 110);
        await Repeated(c);
        lock (_f.Server.World().Gate) Assert.Equal(110, table.GameStake);
        // A new request is a new one: this raise is refused, the player has raised already.
        Assert.Contains(await c.Do("raiseStake", ("glass", "10")), e => e.Text("error") == "Сейчас это сделать нельзя.");
        lock (_f.Server.World().Gate) Assert.Equal(110, table.GameStake);

        var card = hand[allowed[0]];
        var played = await c.Do("putCard", ("card", N(card)));
        Assert.Single(played, e => e.Name == "cardMovedG" && e.Int("card") == card);
        await Repeated(c);
        lock (_f.Server.World().Gate) Assert.Equal(5, table.Seats[0].Hand.Count);
        Assert.DoesNotContain(await c.Poll(), e => e.Name == "cardMovedG" && e.Int("card") == card);
        Assert.Contains(await c.Do("putCard", ("card", N(card))), e => e.Name == "applicationMistakenP");
    }
}

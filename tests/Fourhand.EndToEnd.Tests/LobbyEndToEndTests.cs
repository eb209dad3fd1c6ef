using System.Globalization;
using Fourhand.Client.Lobby;
using Fourhand.Client.Session;

namespace Fourhand.EndToEnd.Tests;

/// <summary>The lobby against the reference server: open tables listed, a table created and entered, seen by another player.</summary>
public class LobbyEndToEndTests
{
    private const string CreatePanel = "selector/createTableDialog/panel";

    private static int?[] Page(LobbyClient c)
    {
        var list = c.Scene.Find("gameController").Get<GameCreatedAController>();
        return [.. list.miniGames.Select(e => e.ShownInTree ? e.Get<MiniGameController>().GetGameId() : (int?)null)];
    }

    private static void Create(LobbyClient c, string deck, string stake)
    {
        c.CloseBonusDialog();
        c.Tap("selector/header/createButton");
        c.Tap(CreatePanel + "/variant");
        c.Tap(CreatePanel + "/choices/" + (deck == "32 карты" ? "choice2" : "choice1"));
        c.Scene.Find(CreatePanel + "/stake").Input!.Text = stake;
        c.Tap(CreatePanel + "/create");
    }

    [Fact]
    public async Task A_new_player_sees_the_open_tables_creates_one_and_another_player_sees_it_appear()
    {
        await using var world = await LobbyWorld.StartAsync();

        // Someone has already opened a table.
        var host = world.Join("Ян", "e2e-lobby-host");
        await world.RunUntil(() => host.Text("selector/header/profile/nameText") == "Ян ");
        Create(host, "24 карты", "100");
        await world.RunUntil(() => host.Shown("playGround"));
        var first = int.Parse(host.Scene.Find("transport").Get<Transport>().gameId!, CultureInfo.InvariantCulture);

        // A new player arrives and finds it in the list; a watcher arrives too.
        var player = world.Join("Оля", "e2e-lobby-player");
        var watcher = world.Join("Ника", "e2e-lobby-watcher");
        await world.RunUntil(() => Page(player)[0] == first && Page(watcher)[0] == first);
        Assert.Equal("Оля ", player.Text("selector/header/profile/nameText"));
        Assert.StartsWith("Онлайн: ", player.Text("selector/header/playersText"));
        Assert.Equal("100", player.Text("selector/miniGame0/stakeText"));
        Assert.Same(LobbyPictures.EnterButton24, player.Scene.Find("selector/miniGame0/enterButton").Picture);
        Assert.False(player.Shown("playGround"));

        // The player opens a 32-card table and is taken to it.
        Create(player, "32 карты", "200");
        Assert.False(player.Shown(CreatePanel));
        bool Entered(string u) => u.Contains("password=&action=enterGame&session=", StringComparison.Ordinal);
        await world.RunUntil(() => player.Shown("playGround") && player.Sent.Any(Entered)
            && player.Log.All.Any(l => l.Contains("\"gameEnteredP\"", StringComparison.Ordinal)));
        Assert.False(player.Shown("selector"));
        var created = player.Scene.Find("transport").Get<Transport>().gameId;
        Assert.NotEqual(first.ToString(CultureInfo.InvariantCulture), created);
        Assert.Contains(player.Sent, u => u.Contains("variant=2&stake=200&isPrivate=0&password=&action=createGame", StringComparison.Ordinal));
        Assert.Contains(player.Sent, u => Entered(u) && u.Contains("&game=" + created + "&", StringComparison.Ordinal));

        // The watcher, still in the lobby, sees the new table appear after the first.
        await world.RunUntil(() => Page(watcher)[1] is int);
        Assert.Equal(created, Page(watcher)[1]!.Value.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("200", watcher.Text("selector/miniGame1/stakeText"));
        Assert.Same(LobbyPictures.EnterButton32, watcher.Scene.Find("selector/miniGame1/enterButton").Picture);
        Assert.True(watcher.Shown("selector"));

        foreach (var c in new[] { host, player, watcher })
            Assert.DoesNotContain(c.Sent, u => u.Contains("action=logError", StringComparison.Ordinal));
    }
}

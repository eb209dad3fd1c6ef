using System.Globalization;
using Fourhand.Client.Lobby;

namespace Fourhand.EndToEnd.Tests;

/// <summary>The lobby against the reference server: open tables listed, a table created and entered, seen by another player.</summary>
public class LobbyEndToEndTests
{
    private const string CreatePanel = "selector/createTableDialog/panel";

    private static int?[] Page(WholeGameClient c)
    {
        var list = c.Scene.Find("gameController").Get<GameCreatedAController>();
        return [.. list.miniGames.Select(e => e.ShownInTree ? e.Get<MiniGameController>().GetGameId() : (int?)null)];
    }

    private static void Create(WholeGameClient c, string deck, string stake)
    {
        // A first lobby entry of the day brings the daily bonus.
        if (c.Scene.TryFind("dialogs/glassDialog") is { ShownInTree: true }) c.Tap("dialogs/glassDialog/panel/ok");
        c.Tap("selector/header/createButton");
        c.Tap(CreatePanel + "/variant");
        c.Tap(CreatePanel + "/choices/" + (deck == "32 карты" ? "choice2" : "choice1"));
        c.Scene.Find(CreatePanel + "/stake").Input!.Text = stake;
        c.Tap(CreatePanel + "/create");
    }

    [Fact]
    public async Task A_new_player_sees_the_open_tables_creates_one_and_another_player_sees_it_appear()
    {
        // Bots would fill the tables while the lobby is looked at; they are not what this is about.
        await using var host = await WholeGameClient.StartAsync("Ян", "e2e-lobby-host", seed: 3, botJoinDelay: TimeSpan.FromHours(1));

        // Someone has already opened a table.
        await host.RunUntil(() => host.Text("selector/header/profile/nameText") == "Ян ", maxSceneSeconds: 30);
        Create(host, "24 карты", "100");
        await host.RunUntil(() => host.Shown("playGround"), maxSceneSeconds: 30);
        var first = int.Parse(host.Transport.gameId!, CultureInfo.InvariantCulture);

        // A new player arrives and finds it in the list; a watcher arrives too.
        var player = host.Join("Оля", "e2e-lobby-player");
        var watcher = host.Join("Ника", "e2e-lobby-watcher");
        await host.RunUntil(() => Page(player)[0] == first && Page(watcher)[0] == first, maxSceneSeconds: 30);
        Assert.Equal("Оля ", player.Text("selector/header/profile/nameText"));
        Assert.StartsWith("Онлайн: ", player.Text("selector/header/playersText"));
        Assert.Equal("100", player.Text("selector/miniGame0/stakeText"));
        Assert.Same(LobbyPictures.EnterButton24, player.Scene.Find("selector/miniGame0/enterButton").Picture);
        Assert.False(player.Shown("playGround"));

        // The player opens a 32-card table and is taken to it.
        Create(player, "32 карты", "200");
        Assert.False(player.Shown(CreatePanel));
        bool Entered(string u) => u.Contains("password=&action=enterGame&session=", StringComparison.Ordinal);
        await host.RunUntil(() => player.Shown("playGround") && player.Sent.Any(Entered)
            && player.LogLines.Any(l => l.Contains("\"gameEnteredP\"", StringComparison.Ordinal)), maxSceneSeconds: 30);
        Assert.False(player.Shown("selector"));
        var created = player.Transport.gameId;
        Assert.NotEqual(first.ToString(CultureInfo.InvariantCulture), created);
        Assert.Contains(player.Sent, u => u.Contains("variant=2&stake=200&isPrivate=0&password=&action=createGame", StringComparison.Ordinal));
        Assert.Contains(player.Sent, u => Entered(u) && u.Contains("&game=" + created + "&", StringComparison.Ordinal));

        // The watcher, still in the lobby, sees the new table appear after the first.
        await host.RunUntil(() => Page(watcher)[1] is int, maxSceneSeconds: 30);
        Assert.Equal(created, Page(watcher)[1]!.Value.ToString(CultureInfo.InvariantCulture));
        Assert.Equal("200", watcher.Text("selector/miniGame1/stakeText"));
        Assert.Same(LobbyPictures.EnterButton32, watcher.Scene.Find("selector/miniGame1/enterButton").Picture);
        Assert.True(watcher.Shown("selector"));

        foreach (var c in new[] { host, player, watcher })
            Assert.DoesNotContain(c.Sent, u => u.Contains("action=logError", StringComparison.Ordinal));
    }
}

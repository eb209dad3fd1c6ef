/*
 * Takes one player from the lobby to a started game, once at seat 1 and once at seat 2. Each stage
 * is a RunUntil that ends on an event or a visible element, and the next stage starts from the
 * screen it leaves. The callbacks return true after a tap, which makes RunUntil call them again
 * before any time passes, and false to let the clocks and the server move on. Flags outside the
 * callbacks keep a tap that has landed from being repeated.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Table;

namespace Fourhand.EndToEnd.Tests;

/// <summary>Taking a seat at the reference server: bots fill the table, the player confirms, chat comes back.</summary>
public class TableSeatingTests
{
    private const string Confirm = "playGround/confirmDialog";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task The_player_sits_chats_confirms_among_bots_and_the_game_starts(int seat)
    {
        await using var c = await WholeGameClient.StartAsync(device: "e2e-seat-" + seat);
        // This reference holds only while the scene does not reload, because a reload puts a new
        // object into c.Scene.
        var scene = c.Scene;
        // Counts run from the client's start, so an event once seen stays seen in later stages.
        bool Seen(string name) => c.Count(name) > 0;

        // Lobby: a new table, then the free seat.
        var created = false;
        await c.RunUntil(() => scene.Find("playGround").ShownInTree && Seen("seizeSpotAbilityP"), s =>
        {
            // The daily bonus comes with the first answer and lies over the create dialog once it has opened.
            if (Tap(s, "dialogs/glassDialog/panel/ok")) return true;
            if (!created && Tap(s, "selector/header/createButton")) return true;
            if (!created && s.Find("selector/createTableDialog").ShownInTree)
            {
                s.Find("selector/createTableDialog/panel/stake").Input!.Text = "100";
                // The flag takes the tap's own result: if the button is hidden or covered it stays
                // false, and the dialog is filled in and tried again on a later call.
                return created = Tap(s, "selector/createTableDialog/panel/create");
            }
            return false;
        });
        var asked = false;
        // The bonus dialog is tried first on each call, since it may cover the seat; the seat
        // itself is tapped until one tap lands.
        await c.RunUntil(() => Seen("spotSeizedP"),
            s => Tap(s, "dialogs/glassDialog/panel/ok") || !asked && (asked = Tap(s, "playGround/seat" + seat + "/free")),
            maxSceneSeconds: c.SceneSeconds + 30);
        Assert.True(scene.Find("playGround/seat" + seat + "/spot").ShownInTree);
        Assert.False(scene.Find("playGround/seat" + seat + "/free").ShownInTree);
        Assert.False(scene.Find("playGround/seat" + seat + "/spot/infoButton").ShownInTree);
        Assert.Equal("Оля", scene.Find("playGround/seat" + seat + "/spot/name").Text);

        // Chat: the text comes back in the player's own seat bubble.
        bool opened = false, sent = false;
        await c.RunUntil(() => Seen("messageSentG"), s =>
        {
            // Opening and sending take separate calls, and the text is entered only after the tap
            // on the message button has landed.
            if (!opened) return opened = Tap(s, "playGround/header/messageButton");
            if (sent) return false;
            s.Find("playGround/messageDialog/panel/message").Input!.Text = "Всем привет!";
            return sent = Tap(s, "playGround/messageDialog/panel/send");
        }, maxSceneSeconds: c.SceneSeconds + 30);
        Assert.Equal("Всем привет!", scene.Find("playGround/seat" + seat + "/spot/message").Text);
        Assert.Equal("", scene.Find("playGround/messageDialog/panel/message").Input!.Text);

        // Bots take the other three seats and the server asks to confirm.
        await c.RunUntil(() => scene.Find(Confirm).ShownInTree, _ => false, maxSceneSeconds: c.SceneSeconds + 60);
        var spots = scene.Find("gameController").Get<SpotSeizedGController>();
        for (var n = 1; n <= 4; n++)
        {
            // Seats are numbered from one but the array from zero, so seat 1 is at index 0.
            Assert.True(spots.GetSpots()[n - 1].ShownInTree, "seat " + n + " is not shown");
            Assert.False(scene.Find("playGround/seat" + n + "/free").ShownInTree);
        }
        // Partners sit two seats apart, wrapping after 4: seat 1 gives 3, seat 2 gives 4 and seat
        // 3 would give 1.
        var partner = seat + 2 > 4 ? seat - 2 : seat + 2;
        Assert.Equal(spots.Spot(partner).GetData()!.player.first_name, scene.Find(Confirm + "/panel/partner/name").Text);
        Assert.StartsWith("Покинуть стол (", scene.Find(Confirm + "/panel/leaveGameButton").Text, StringComparison.Ordinal);

        var confirmed = false;
        await c.RunUntil(() => Seen("gameStartedS"), s => !confirmed && (confirmed = Tap(s, Confirm + "/panel/confirm")),
            maxSceneSeconds: c.SceneSeconds + 60);
        Assert.False(scene.Find(Confirm).ShownInTree);
        Assert.Contains(c.Events, e => e.name == "spotConfirmedG");
        Assert.True(scene.Find("playGround/header/exit").Get<LeaveGameAction>().canGive);
        Assert.Equal(0, c.ErrorReports);
    }

    private static bool Tap(Scene scene, string path) => WholeGameClient.TryTap(scene, path);
}

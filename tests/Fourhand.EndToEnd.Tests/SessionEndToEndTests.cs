/*
 * Checks how a client gets its session and keeps polling, once for a player without a name and
 * once after the scene is reloaded. Both tests wait until the transport has a session id, note how
 * many queries have gone out, and then wait for a few more. Queries supplies those counts from the
 * URLs the client has sent.
 */
namespace Fourhand.EndToEnd.Tests;

/// <summary>A new player against the reference server: the name dialog, the first request, the lobby, polling.</summary>
public class SessionEndToEndTests
{
    /// <summary>The poll and action queries sent so far (error reports aside), session included.</summary>
    private static List<string> Queries(WholeGameClient c) =>
        c.Sent.Where(u => u.Contains("/action.php?", StringComparison.Ordinal) && !u.Contains("action=logError", StringComparison.Ordinal))
            .Select(u => u[(u.IndexOf('?', StringComparison.Ordinal) + 1)..])
            .ToList();

    [Fact]
    public async Task A_new_player_names_himself_reaches_the_lobby_and_polls_without_error()
    {
        await using var c = await WholeGameClient.StartAsync(name: null, device: "e2e-session-new");
        Assert.True(c.Shown("alerts/loginDialog"));
        // Without a name the client must wait for the dialog and send no query yet.
        Assert.Empty(Queries(c));

        c.Type("alerts/loginDialog/panel/playerName", "Оля \"Ё\"");
        c.Tap("alerts/loginDialog/panel/ok");
        // The session comes with the first answer.
        await c.RunUntil(() => c.Transport.sessionId != null, maxSceneSeconds: 30);
        Assert.True(c.Shown("selector"));
        Assert.False(c.Shown("playGround"));

        // Queries up to here may date from before the session was known, so only later ones are
        // checked for the session id.
        var polled = Queries(c).Count;
        await c.RunUntil(() => Queries(c).Count >= polled + 4, maxSceneSeconds: 30);
        // The closing "&" makes the whole id match, not just its beginning.
        Assert.All(Queries(c).Skip(polled), q => Assert.StartsWith("action=updateStatus&session=" + c.Transport.sessionId + "&", q, StringComparison.Ordinal));
        Assert.Equal(0, c.ErrorReports);
        Assert.False(c.Shown("alerts/errorDialog"));
        // A text never set and an empty one both count as no message.
        Assert.Equal("", c.Text("alerts/barText") ?? "");
        Assert.Equal("Оля \"Ё\"", c.Settings.Get("playerName"));
        Assert.DoesNotContain(c.LogLines, l => l.Contains(c.Transport.sessionId!, StringComparison.Ordinal));
        Assert.StartsWith("Оля \"Ё\"", c.Text("selector/header/profile/nameText"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Starting_over_from_the_lobby_builds_a_new_session_and_polling_goes_on()
    {
        await using var c = await WholeGameClient.StartAsync(name: "Дима", device: "e2e-session-reload");
        await c.RunUntil(() => c.Transport.sessionId != null, maxSceneSeconds: 30);
        // Kept for comparison: after the reload c.Transport must be another object, so the wait
        // below is for the new transport's own session id.
        var old = c.Transport;

        // A new player is greeted with the daily bonus first.
        c.TryTap("dialogs/glassDialog/panel/close");
        c.Tap("selector/header/reloadButton");
        Assert.Equal(1, c.Reloads);
        Assert.NotSame(old, c.Transport);
        await c.RunUntil(() => c.Transport.sessionId != null, maxSceneSeconds: 30);
        var polled = Queries(c).Count;
        await c.RunUntil(() => Queries(c).Count >= polled + 3, maxSceneSeconds: 30);
        Assert.Equal(0, c.ErrorReports);
        // The name given at the start must still be known after the reload, otherwise the dialog
        // would ask for it again.
        Assert.False(c.Shown("alerts/loginDialog"));
    }
}

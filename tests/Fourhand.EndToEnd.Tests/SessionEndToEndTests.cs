namespace Fourhand.EndToEnd.Tests;

/// <summary>A new player against the reference server: the name dialog, the first request, the lobby, polling.</summary>
public class SessionEndToEndTests
{
    [Fact]
    public async Task A_new_player_names_himself_reaches_the_lobby_and_polls_without_error()
    {
        await using var c = await HeadlessClient.StartAsync(name: null);
        Assert.True(c.Shown("alerts/loginDialog"));
        Assert.Empty(c.Queries);

        c.Type("alerts/loginDialog/panel/playerName", "Оля \"Ё\"");
        c.Tap("alerts/loginDialog/panel/ok");
        c.RunUntil(() => c.Transport.sessionId != null, "session from the first answer");
        Assert.True(c.Shown("selector"));
        Assert.False(c.Shown("playGround"));

        var polled = c.Queries.Count;
        c.RunUntil(() => c.Queries.Count >= polled + 4, "four more polls");
        Assert.All(c.Queries.Skip(polled), q => Assert.StartsWith("action=updateStatus&session=" + c.Transport.sessionId + "&", q, StringComparison.Ordinal));
        Assert.Empty(c.ErrorReports);
        Assert.False(c.Shown("alerts/errorDialog"));
        Assert.Equal("", c.Text("alerts/barText") ?? "");
        Assert.Equal("Оля \"Ё\"", c.Settings.Get("playerName"));
        Assert.DoesNotContain(c.Log.All, l => l.Contains(c.Transport.sessionId!, StringComparison.Ordinal));
        Assert.StartsWith("Оля \"Ё\"", c.Text("selector/header/profile/nameText"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Starting_over_from_the_lobby_builds_a_new_session_and_polling_goes_on()
    {
        await using var c = await HeadlessClient.StartAsync(name: "Дима");
        c.RunUntil(() => c.Transport.sessionId != null, "the lobby");
        var old = c.Transport;

        // A new player is greeted with the daily bonus first.
        c.TryTap("dialogs/glassDialog/panel/close");
        c.Tap("selector/header/reloadButton");
        Assert.Equal(1, c.Reloads);
        Assert.NotSame(old, c.Transport);
        c.RunUntil(() => c.Transport.sessionId != null, "the lobby again");
        var polled = c.Queries.Count;
        c.RunUntil(() => c.Queries.Count >= polled + 3, "polls after the reload");
        Assert.Empty(c.ErrorReports);
        Assert.False(c.Shown("alerts/loginDialog"));
    }
}

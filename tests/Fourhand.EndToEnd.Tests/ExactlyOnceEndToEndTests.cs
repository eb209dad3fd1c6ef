namespace Fourhand.EndToEnd.Tests;

/// <summary>An action whose answer the server holds past the client's time-out: the retry gets the first answer.</summary>
public class ExactlyOnceEndToEndTests
{
    [Fact]
    public async Task A_chat_message_answered_after_the_clients_time_out_is_still_sent_once()
    {
        await using var sender = await WholeGameClient.StartAsync("Оля", "e2e-once-sender", botJoinDelay: TimeSpan.FromHours(1));
        var created = false;
        await sender.RunUntil(() => sender.Count("seizeSpotAbilityP") > 0, s =>
        {
            if (WholeGameClient.TryTap(s, "dialogs/glassDialog/panel/ok")) return true;
            if (!created && WholeGameClient.TryTap(s, "selector/header/createButton")) return true;
            if (created || !s.Find("selector/createTableDialog").ShownInTree) return false;
            s.Find("selector/createTableDialog/panel/stake").Input!.Text = "100";
            return created = WholeGameClient.TryTap(s, "selector/createTableDialog/panel/create");
        }, maxSceneSeconds: 30);
        var asked = false;
        await sender.RunUntil(() => sender.Count("spotSeizedP") > 0, s => !asked && (asked = WholeGameClient.TryTap(s, "playGround/seat1/free")),
            maxSceneSeconds: 30);

        // Someone watches the table, to see what the others at it are sent.
        var watcher = sender.Join("Ника", "e2e-once-watcher");
        var entered = false;
        await sender.RunUntil(() => watcher.Count("gameEnteredP") > 0, _ =>
            WholeGameClient.TryTap(watcher.Scene, "dialogs/glassDialog/panel/ok")
            || !entered && (entered = WholeGameClient.TryTap(watcher.Scene, "selector/miniGame0/enterButton")), maxSceneSeconds: 30);

        // The server applies the message and then holds its answer until the client has given up on it
        // and sent it again.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var received = 0;
        sender.Server.Hold.BeforeAnswer = q =>
            q.GetValueOrDefault("action") == "sendMessage" && Interlocked.Increment(ref received) == 1 ? release.Task : Task.CompletedTask;
        static bool IsMessage(string url) => url.Contains("action=sendMessage", StringComparison.Ordinal);
        sender.LeaveUnanswered(IsMessage);
        bool opened = false, sent = false;
        try
        {
            await sender.RunUntil(() => sender.Count("messageSentG") > 0 && watcher.Count("messageSentG") > 0, s =>
            {
                if (!opened) return opened = WholeGameClient.TryTap(s, "playGround/header/messageButton");
                if (sent) return false;
                s.Find("playGround/messageDialog/panel/message").Input!.Text = "Один раз";
                return sent = WholeGameClient.TryTap(s, "playGround/messageDialog/panel/send");
            }, maxSceneSeconds: 60);
        }
        finally
        {
            release.TrySetResult();
        }
        Assert.Equal("Один раз", sender.Text("playGround/seat1/spot/message"));
        var messages = sender.Sent.Where(IsMessage).ToList();
        Assert.Equal(2, messages.Count);
        Assert.Equal(messages[0], messages[1]); // the retry is the request unchanged
        Assert.Equal(2, Volatile.Read(ref received));

        // Some time later, every one at the table has had the message once.
        var later = sender.SceneSeconds + 10;
        await sender.RunUntil(() => sender.SceneSeconds >= later, maxSceneSeconds: 30);
        Assert.Equal(1, sender.Count("messageSentG"));
        Assert.Equal(1, watcher.Count("messageSentG"));
        Assert.Equal(0, sender.ErrorReports);
    }
}

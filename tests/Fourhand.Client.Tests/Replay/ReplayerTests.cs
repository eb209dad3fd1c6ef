using System.Text;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;
using static Fourhand.Client.Tests.Cards.CardTable;

namespace Fourhand.Client.Tests.Replay;

/// <summary>A session on the stepped clock, recorded as it runs and replayed with no server: the same requests, the same screen.</summary>
public class ReplayerTests
{
    private const string Photo = "http://pic/1.png";

    /// <summary>
    /// A little of everything a session records: pictures that come and one that fails, a card
    /// chosen by pointer, a poll refused at once, a chat line typed and corrected, a message with
    /// its time of day, Escape and the quit question answered.
    /// </summary>
    private static (TestScene s, byte[] recording, (double at, string screen) refused) Played()
    {
        var sink = new MemoryRecordingSink();
        var recorder = new Recorder(sink);
        var s = TestScene.Start(wrap: p => recorder.Wrap(p));
        s.Random.Value = 0.375f;
        s.LocalTime = new DateTime(2026, 12, 25, 21, 7, 0, DateTimeKind.Local);
        foreach (var r in s.Images.Requests.Where(r => r.Url == Photo)) r.Succeed(FakeImages.Square(50, 40, Photo));
        s.Say(Ev("spotSeizedG", """{"number":1,"player":{"first_name":"Оля"}}"""), Ev("spotSeizedP", """{"number":1}"""),
            Ev("spotSeizedG", """{"number":2,"player":{"first_name":"Иван","photo_50":"http://pic/2.png"}}"""));
        s.Images.Requests.Single(r => r.Url == "http://pic/2.png").Fail("404");
        s.Say(Card(1, 1, 101), Card(2, 2, 102), Card(3, 3, 103), Ev("putCardAbilityP", """{"number":2}"""));
        var card = s.E(Hand("card2")).Rect;
        s.Scene.PointerMove(card.X + 5, card.Y + 5);
        s.Tap(Hand("card2"));
        s.Answer("[]");
        s.Http.RefuseAtOnce = "connection refused";
        s.Advance(1);
        var refused = (s.Clock.Now, SceneState.Elements(s.Scene));
        s.Http.RefuseAtOnce = null;
        s.Pass(3);
        s.Tap("playGround/header/messageButton");
        s.Scene.TypeText("привет!");
        s.Scene.Backspace();
        s.Key(Key.Enter);
        s.Say(Ev("messageSentG", """{"spot":2,"text":"ок"}"""));
        s.LocalTime = s.LocalTime.AddMinutes(2);
        s.Say(Ev("messageSentG", """{"spot":2,"text":"ещё"}"""));
        s.Pass(1);
        var chat = s.E("playGround/header/messageButton").Rect;
        s.Scene.PointerMove(chat.X + 5, chat.Y + 5);
        s.Key(Key.Back);
        s.Key(Key.Enter);
        Assert.Equal(1, s.App.Quits);
        return (s, sink.ToArray(), refused);
    }

    private static Replayer Replay(byte[] recording) => new(Recording.Parse(recording), new ListLog(), SceneBuilder.Build);

    [Fact]
    public void A_recorded_session_replays_with_the_same_requests_to_the_same_screen()
    {
        var (s, recording, refused) = Played();
        var replay = Replay(recording);

        // At any moment the replay shows what the player saw then: here the poll just refused.
        replay.RunUntil(refused.at);
        Assert.Equal(refused.screen, SceneState.Elements(replay.Scene));
        Assert.True(replay.RunToEnd(), replay.Difference?.ToString());
        Assert.True(replay.Finished);
        Assert.Null(replay.NextTime);
        Assert.Equal(s.Http.Sent.Count, replay.RequestsMade);
        Assert.Equal(replay.Recording.Frames, replay.FramesRun);
        Assert.Equal(SceneState.Elements(s.Scene), SceneState.Elements(replay.Scene));
        Assert.Contains("21:07", SceneState.Elements(replay.Scene), StringComparison.Ordinal);
        Assert.Contains("21:09", SceneState.Elements(replay.Scene), StringComparison.Ordinal);
        Assert.Equal("playGround/header/messageButton", replay.Scene.Hovered?.Path);
        // Nothing waits in the replay that did not wait in the session: a failed picture failed there too.
        Assert.Equal(s.Scene.Routines.Count, replay.Scene.Routines.Count);
        Assert.True(replay.QuitAsked);
        Assert.Equal(s.Clock.Now, replay.Now, 6);
        // A picture comes back as a grey one of the recorded size; the one that failed, failed.
        var photo = replay.Scene.All.Select(e => e.Picture).First(p => p?.Name == Photo)!;
        Assert.Equal((50f, 40f), (photo.Width, photo.Height));
        Assert.All(photo.Pixels!, b => Assert.Equal(0x9a, b));
        Assert.DoesNotContain(replay.Scene.All, e => e.Picture?.Name == "http://pic/2.png");
        // The inspector of the replay sees the refused poll as the recorded one was seen.
        Assert.Contains(replay.Traffic.Entries, e => e.Failure == "connection refused");
        Assert.All(replay.Traffic.Entries.SkipLast(1), e => Assert.True(e.Failure != null || e.Status == 200, e.Query));
    }

    [Fact]
    public void Stepped_to_a_time_the_replay_has_run_every_step_up_to_it_and_no_further()
    {
        var (_, recording, _) = Played();
        var replay = Replay(recording);
        var steps = replay.Recording.Steps;
        var middle = steps.Select(t => t.Time).First(t => t > replay.Recording.EndTime / 2 && steps.Count(u => u.Time == t) > 1);
        replay.RunUntil(middle);
        Assert.True(replay.NextTime > middle);
        Assert.InRange(replay.Now, replay.Recording.Steps[0].Time, middle);
        Assert.False(replay.Finished);
        Assert.True(replay.RunToEnd(), replay.Difference?.ToString());
    }

    private static string Lines(byte[] recording) => Encoding.UTF8.GetString(recording);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The recording without its last request and that request's answer.</summary>
    private static byte[] WithoutLastRequest(byte[] recording)
    {
        var last = Recording.Parse(recording).Requests.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var lines = Lines(recording).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Where(l => !l.Contains("\"req\":" + last + ",", StringComparison.Ordinal) && !l.Contains("\"ans\":" + last + ",", StringComparison.Ordinal));
        return Bytes(string.Join('\n', lines) + "\n");
    }

    [Fact]
    public void A_client_that_asks_otherwise_than_recorded_stops_the_replay_there_with_both_texts()
    {
        var (_, recording, _) = Played();
        var changed = Lines(recording).Replace("card=102&", "card=103&", StringComparison.Ordinal);
        Assert.NotEqual(Lines(recording), changed);
        var replay = Replay(Bytes(changed));

        Assert.False(replay.RunToEnd());
        var d = replay.Difference!;
        Assert.Equal("request", d.What);
        Assert.Contains("card=103&", d.Recorded, StringComparison.Ordinal);
        Assert.Contains("card=102&", d.Replayed, StringComparison.Ordinal);
        Assert.Equal(d.Number, replay.RequestsMade);
        Assert.True(replay.Finished);
        Assert.False(replay.Step());

        // The answer still names the photo it named; only the recorded download differs.
        var pictures = Replay(Bytes(Lines(recording).Replace("\"url\":\"http://pic/2.png\"", "\"url\":\"http://pic/3.png\"", StringComparison.Ordinal)));
        Assert.False(pictures.RunToEnd());
        Assert.Equal(("picture", Recording.Parse(recording).Pictures.IndexOf("http://pic/2.png") + 1, "http://pic/3.png", "http://pic/2.png"),
            (pictures.Difference!.What, pictures.Difference.Number, pictures.Difference.Recorded, pictures.Difference.Replayed));
    }

    [Fact]
    public void A_request_the_recording_lacks_or_one_never_made_is_a_difference()
    {
        var (_, recording, _) = Played();
        var text = Lines(recording);
        var requests = Recording.Parse(recording).Requests.Count;

        // The last request's line lost: the client makes it all the same.
        var more = Replay(WithoutLastRequest(recording));
        Assert.False(more.RunToEnd());
        Assert.Equal(("request", requests), (more.Difference!.What, more.Difference.Number));
        Assert.Equal("(none: the recording ends after " + (requests - 1) + ")", more.Difference.Recorded);

        // A request recorded at the end that the client never makes.
        var end = Recording.Parse(recording).EndTime.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var never = Replay(Bytes(text + "{\"t\":" + end + ",\"req\":" + (requests + 1) + ",\"url\":\"http://test.local/never\"}\n"
                                 + "{\"t\":" + end + ",\"frame\":100000}\n"));
        Assert.False(never.RunToEnd());
        Assert.Equal(("request", requests + 1, "http://test.local/never", "(not sent)"),
            (never.Difference!.What, never.Difference.Number, never.Difference.Recorded, never.Difference.Replayed));
    }
}

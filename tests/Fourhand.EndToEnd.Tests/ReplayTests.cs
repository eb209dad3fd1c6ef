/*
 * Plays games with WholeGameClient against the embedded server while a Recorder wraps the client's
 * ports, then hands the recorded bytes to a Replayer, which builds a scene of its own. Record
 * starts the live side and Replay the replayed one; the tests compare the URLs each side requested
 * and Snapshot's text of each scene. The live list passes through Mask first, while the replayed
 * list is compared as it stands. One test replays a finished game, one changes the client so that
 * the replay must stop at a known request, and one replays a recording copied in mid-game.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Xunit.Abstractions;
using Fourhand.Client;

namespace Fourhand.EndToEnd.Tests;

/// <summary>A whole game recorded against the reference server and replayed headless, with no server.</summary>
public class ReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Only the query is masked: "a?b" keeps "a?" and sends "b" through LogMask.Query, and a URL
    /// without a question mark comes back unchanged.
    /// </summary>
    private static string Mask(string url)
    {
        var q = url.IndexOf('?', StringComparison.Ordinal);
        return q < 0 ? url : url[..(q + 1)] + LogMask.Query(url[(q + 1)..]);
    }

    /// <summary>Everything a player could see of the scene, element by element.</summary>
    private static List<string> Snapshot(Scene scene) =>
        scene.All.OrderBy(e => e.Path, StringComparer.Ordinal)
            .Select(e => $"{e.Path} shown={e.Shown} text={e.Text} rect={e.Rect} picture={e.Picture?.Name} layer={e.Layer} input={e.Input?.Text}")
            .ToList();

    /// <summary>
    /// The decorate hook runs before the scene is built, so the recorder already sees the requests
    /// of the first frame. The caller owns the client and must dispose it.
    /// </summary>
    private static async Task<(WholeGameClient client, Recorder recorder)> Record(IRecordingSink sink, string device)
    {
        var recorder = new Recorder(sink);
        var c = await WholeGameClient.StartAsync(device: device, decorate: p => recorder.Wrap(p));
        return (c, recorder);
    }

    /// <summary>A replay whose requests are written down as the client makes them.</summary>
    private static (Replayer replay, List<string> sent) Replay(byte[] recording, Action<Scene>? change = null)
    {
        var sent = new List<string>();
        // Listening goes around the port the replayer supplies and notes the URL before passing it
        // on, so the list also holds a request that the replay then rejects.
        var replay = new Replayer(Recording.Parse(recording), new NoLog(), SceneBuilder.Build, p => p with { Http = new Listening(p.Http, sent) });
        // The change is made to the built scene before the caller starts RunToEnd.
        change?.Invoke(replay.Scene);
        return (replay, sent);
    }

    [Fact]
    public async Task A_whole_game_replays_with_the_same_requests_and_the_same_final_scene()
    {
        var sink = new MemoryRecordingSink();
        var (c, _) = await Record(sink, "replay-whole");
        // The client came out of a deconstructed tuple, which cannot carry "await using", so a
        // second variable takes over its disposal.
        await using var _c = c;
        var player = new WholeGamePlayer(variant: 1, seat: 2);
        await c.RunUntil(() => c.Count("gameCompletedG") > 0, player.Act);
        // No frame of the live client runs after this point, so the list and the snapshot describe
        // the same final state.
        var recorded = c.Sent.Select(Mask).ToList();
        var scene = Snapshot(c.Scene);

        var (replay, sent) = Replay(sink.ToArray());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(replay.RunToEnd(), replay.Difference?.ToString());
        output.WriteLine($"{recorded.Count} requests, {player.CardsPlayed} cards, {sink.ToArray().Length} bytes, "
                         + $"{replay.FramesRun} frames replayed in {watch.Elapsed.TotalMilliseconds:0} ms");

        // Compares whole lists, so an extra, missing or reordered request fails too.
        Assert.Equal(recorded, sent);
        // Keeps the comparison from passing on a session in which no card was played.
        Assert.Contains(sent, u => u.Contains("action=putCard", StringComparison.Ordinal));
        // The pattern allows E, plus and minus because a very small number may be written like
        // 1E-05.
        Assert.All(sent.Where(u => u.Contains("/action.php?", StringComparison.Ordinal)), u => Assert.Matches("&r=[0-9.E+-]+$", u));
        // The hand, the table places, the score line and the seats among everything else.
        var final = Snapshot(replay.Scene);
        // The space that ends each prefix closes the path, so "card1 " cannot match a line for
        // "card10".
        foreach (var part in new[] { "playGround/hand/card1 ", "playGround/moves/move1 ", "playGround/header/total ", "playGround/seat1 " })
            Assert.Contains(final, l => l.StartsWith(part, StringComparison.Ordinal));
        Assert.Equal(scene, final);
        Assert.Equal(c.Scene.Find("playGround/header/total").Text, replay.Scene.Find("playGround/header/total").Text);
    }

    [Fact]
    public async Task A_client_that_plays_another_card_stops_the_replay_at_that_request()
    {
        var sink = new MemoryRecordingSink();
        var (c, _) = await Record(sink, "replay-changed");
        await using var _c = c;
        var player = new WholeGamePlayer(variant: 1, seat: 1);
        // Plays on past the first card, so that the recording continues beyond the request where
        // the replay has to stop.
        await c.RunUntil(() => player.CardsPlayed >= 3 && c.Count("cardMovedG") > 12, player.Act);
        var recorded = c.Sent.Select(Mask).ToList();
        var firstPlay = recorded.FindIndex(u => u.Contains("action=putCard", StringComparison.Ordinal));
        Assert.True(firstPlay >= 0);

        var (replay, sent) = Replay(sink.ToArray(), scene =>
        {
            // Each hand place gets the component, since the test does not know which one the
            // player tapped first.
            foreach (var place in scene.Find("gameController").Get<CardGivenPController>().cards)
                place.AddComponent(new PlaysTheNextCard());
        });
        Assert.False(replay.RunToEnd());

        var d = replay.Difference!;
        output.WriteLine(d.ToString());
        // The replay numbers requests from one and the list from zero: a first play at index 40 is
        // request 41.
        Assert.Equal(("request", firstPlay + 1), (d.What, d.Number));
        Assert.Equal(recorded[firstPlay], d.Recorded);
        Assert.Contains("action=putCard", d.Replayed, StringComparison.Ordinal);
        Assert.NotEqual(d.Recorded, d.Replayed);
        // Take(firstPlay) ends just before the altered request, so all the earlier ones must match
        // exactly.
        Assert.Equal(recorded.Take(firstPlay), sent.Take(firstPlay));
        Assert.Contains("recorded: " + d.Recorded, d.ToString(), StringComparison.Ordinal);
        Assert.Contains("replayed: " + d.Replayed, d.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_recording_cut_off_in_mid_game_has_whole_lines_and_replays_up_to_there()
    {
        // Using variables are disposed in reverse order: the client first, then the file, then the
        // folder, which can be deleted once the file in it is closed.
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "session.jsonl");
        using var file = new FileRecordingSink(path);
        var (c, _) = await Record(file, "replay-killed");
        await using var _c = c;
        var player = new WholeGamePlayer(variant: 2, seat: 3);
        await c.RunUntil(() => c.Count("cardMovedG") >= 9, player.Act);

        // What the file holds now is what a killed process leaves: each line went out in one write.
        byte[] left;
        // The sink still has the file open for writing, so the reader must share write access or
        // the open can fail.
        using (var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            left = new byte[read.Length];
            read.ReadExactly(left);
        }
        // The snapshot and the request count must be taken before the next RunUntil, so that they
        // belong to the same moment as the copied bytes.
        var scene = Snapshot(c.Scene);
        var requests = c.Sent.Count;
        // The game goes on after the copy was taken; a half-written line may end a file as well.
        await c.RunUntil(() => c.Count("cardMovedG") >= 14, player.Act);
        // Adds an unfinished JSON object to the copy. Both versions must replay to the same
        // request count and scene, so the fragment has to be ignored.
        var torn = left.Concat("{\"t\":12.5,\"req\":"u8.ToArray()).ToArray();

        Assert.Equal((byte)'\n', left[^1]);
        foreach (var line in System.Text.Encoding.UTF8.GetString(left).Split('\n', StringSplitOptions.RemoveEmptyEntries))
            System.Text.Json.JsonDocument.Parse(line).Dispose();
        foreach (var bytes in new[] { left, torn })
        {
            var (replay, sent) = Replay(bytes);
            Assert.True(replay.RunToEnd(), replay.Difference?.ToString());
            Assert.Equal(requests, sent.Count);
            Assert.Equal(scene, Snapshot(replay.Scene));
        }
    }

    /// <summary>A changed client: when a card is played, the request names the card of the next hand place instead.</summary>
    private sealed class PlaysTheNextCard : Component, ITapHandler
    {
        /// <summary>
        /// Edits the action in the transport rather than the scene, so it works only if the card's
        /// own tap has already queued its putCard.
        /// </summary>
        public void OnTap()
        {
            var transport = Scene.Find("transport").Get<Transport>();
            // The last parameter holds the action's name and the first the card's id. With no
            // action queued, or another kind, nothing is changed.
            if (transport.actions.LastOrDefault() is not { } last || last.actionParams[^1].value != "putCard") return;
            var cards = Scene.Find("gameController").Get<CardGivenPController>().cards;
            // Picks the first place holding a different card, skipping empty places with id 0:
            // with 5, 9 and 12 in hand, a tap on 5 sends 9 and a tap on 9 sends 5. First throws if
            // no other card is left.
            var other = cards.Select(p => p.Get<PutCardAction>().card).First(id => id != 0 && id.ToString(System.Globalization.CultureInfo.InvariantCulture) != last.actionParams[0].value);
            last.actionParams[0].value = other.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private sealed class Listening(IHttpPort inner, List<string> sent) : IHttpPort
    {
        public HttpRequest Get(string url)
        {
            sent.Add(url);
            return inner.Get(url);
        }
    }

    private sealed class NoLog : ILog
    {
        public void Write(string line)
        {
        }
    }

    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("fourhand-replay-").FullName;
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}

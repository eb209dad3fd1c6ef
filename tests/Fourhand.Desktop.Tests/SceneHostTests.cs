/*
 * Runs the program's scene host with a hand-stepped clock and scripted HTTP, and checks that
 * tapping reload on the error dialog swaps in a fresh scene, stops the old one's routines and
 * keeps its late answers out. The constructor wires the fakes into the host; after that the test
 * alone drives it, one host.Frame at a time. Next finds a request to answer, Tap presses an
 * element of the current scene and Step lets scene time pass. The clock moves only in Next and
 * Step, so a direct host.Frame call runs a frame at an unchanged time.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Tests;

/// <summary>The program's own scene host on a stepped clock and a scripted server.</summary>
public sealed class SceneHostTests
{
    private readonly ManualClock clock = new();
    private readonly ScriptedHttp http = new();
    private readonly MemorySettings settings = new();
    private readonly SceneHost host;
    private int reloads;

    public SceneHostTests()
    {
        settings.Values["baseURL"] = "http://test.local";
        settings.Values["playerName"] = "Оля";
        host = new SceneHost(app => new Ports
        {
            Http = http,
            Images = new FakeImages(),
            Settings = settings,
            Device = new FixedDevice("dev-1"),
            Log = new ListLog(),
            Random = new FixedRandom(),
            App = app,
            Clock = new FrameClock(clock),
        });
        host.Reloaded += () => reloads++;
    }

    [Fact]
    public void Starting_over_builds_a_new_scene_after_the_frame_and_leaves_the_old_one_nothing_to_run()
    {
        var first = Next();
        Assert.Contains("/index.mobile.php?p=dev-1&", first.Url, StringComparison.Ordinal);
        // One answer both opens session s1 and carries noSuchEvent; the error dialog expected
        // after the next frame supplies the reload button.
        first.Succeed(200, """[{"event1":"selectorEnteredP","data":{"sessionId":"s1","playerId":"p1","gameId":""}},{"event1":"noSuchEvent"}]""");
        host.Frame(false);
        var old = host.Scene;
        Assert.True(old.Find("alerts/errorDialog").ShownInTree);
        // Left unanswered on purpose, so that it is still in flight when its scene is replaced.
        var oldPoll = Next(r => r.Url.Contains("action=updateStatus", StringComparison.Ordinal));

        Tap("alerts/errorDialog/panel/reload");
        // Asked for from inside the frame's input, the new scene comes at the end of the next frame.
        Assert.Same(old, host.Scene);
        Assert.Equal(0, reloads);
        host.Frame(false);

        Assert.NotSame(old, host.Scene);
        Assert.Equal(1, reloads);
        Assert.Equal(0, old.Routines.Count);
        Assert.False(host.Scene.Find("alerts/errorDialog").ShownInTree);
        var again = Next(r => r != first && r.Url.Contains("/index.mobile.php?", StringComparison.Ordinal));
        Assert.Contains("p=dev-1&", again.Url, StringComparison.Ordinal);

        // The old scene's poll, answered late, reaches nothing of the new one.
        oldPoll.Succeed(200, """[{"event1":"selectorEnteredP","data":{"sessionId":"old","playerId":"old","gameId":""}}]""");
        // About twenty frames give the late answer its chance to act; sessionId must stay null
        // because the new scene's own request is not answered yet.
        Step(1);
        Assert.Null(host.Scene.Find("transport").Get<Client.Session.Transport>().sessionId);

        again.Succeed(200, """[{"event1":"selectorEnteredP","data":{"sessionId":"s2","playerId":"p2","gameId":""}}]""");
        host.Frame(false);
        Assert.Equal("s2", host.Scene.Find("transport").Get<Client.Session.Transport>().sessionId);
        Assert.Equal(1, reloads);
    }

    private void Step(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.05)
        {
            clock.Now += 0.05;
            host.Frame(false);
        }
    }

    /// <summary>The newest request in flight that matches, waiting up to 5 s of scene time for it.</summary>
    private HttpRequest Next(Func<HttpRequest, bool>? match = null)
    {
        // 100 tries of 0.05 s make the 5 s. The frame runs before the look, so a request that is
        // ready at once costs no scene time.
        for (var i = 0; i < 100; i++)
        {
            host.Frame(false);
            var r = http.Pending.LastOrDefault(r => !ScriptedHttp.IsErrorReport(r) && (match == null || match(r)));
            if (r != null) return r;
            clock.Now += 0.05;
        }
        throw new InvalidOperationException("no request was sent within 5 seconds");
    }

    private void Tap(string path)
    {
        var e = host.Scene.Find(path);
        var (x, y) = (e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H / 2);
        // Fails here if something covers the element's centre, instead of pressing the wrong
        // thing.
        Assert.Same(e, host.Scene.HitTest(x, y));
        host.Scene.PointerDown(x, y);
        host.Scene.PointerUp(x, y);
    }
}

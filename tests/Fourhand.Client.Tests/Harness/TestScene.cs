using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Tests.Harness;

/// <summary>
/// The program's own scene on a stepped clock and a scripted server, driven in the scene's words:
/// answer the request in flight, tap an element, let time pass.
/// </summary>
public sealed class TestScene
{
    public const string BaseUrl = "http://test.local";

    private readonly Func<Ports, Ports>? wrap;

    private TestScene(MemorySettings settings, Func<Ports, Ports>? wrap = null)
    {
        Settings = settings;
        this.wrap = wrap;
        Http.Clock = Clock;
        Scene = Build();
        App.OnReload = () =>
        {
            // The old scene ends with its routines; what it still had in flight is answered to no one.
            Scene.Routines.StopAll();
            Http.AbandonPending();
            Scene = Build();
        };
    }

    public ManualClock Clock { get; } = new();
    public FakeWindow Window { get; } = new();

    /// <summary>The player's time of day, as the chat history reads it.</summary>
    public DateTime LocalTime { get; set; } = new(2026, 12, 25, 18, 30, 0, DateTimeKind.Local);
    public ScriptedHttp Http { get; } = new();
    public FakeImages Images { get; } = new();
    public MemorySettings Settings { get; }
    public ListLog Log { get; } = new();
    public FixedRandom Random { get; } = new();
    public FakeApp App { get; } = new();
    public FakeReports Reports { get; } = new();
    public Engine.Scene Scene { get; private set; }

    public Transport Transport => Scene.Find("transport").Get<Transport>();
    public Element Controllers => Scene.Find("gameController");
    public T Controller<T>() where T : class => Controllers.Get<T>();

    private Engine.Scene Build()
    {
        var ports = new Ports
        {
            Http = Http,
            Images = Images,
            Settings = Settings,
            Device = new FixedDevice("dev-1"),
            Log = Log,
            Random = Random,
            App = App,
            Clock = Clock,
            LocalTime = () => LocalTime,
            Window = Window,
            Report = Reports,
        };
        var scene = SceneBuilder.Build(wrap == null ? ports : wrap(ports));
        scene.Frame();
        return scene;
    }

    /// <summary>A scene with no stored name: the name dialog shows and nothing is sent.</summary>
    public static TestScene Fresh(MemorySettings? settings = null)
    {
        settings ??= new MemorySettings();
        settings.Values.TryAdd("baseURL", BaseUrl);
        return new TestScene(settings);
    }

    /// <summary>
    /// A scene whose first request has been answered: in the lobby with session s1 and player p1,
    /// and, when atTable, entered at table 9. The scene sees its ports through wrap, when given.
    /// </summary>
    public static TestScene Start(string name = "Оля", bool atTable = true, Func<Ports, Ports>? wrap = null)
    {
        var settings = new MemorySettings();
        settings.Values["baseURL"] = BaseUrl;
        settings.Values["playerName"] = name;
        var s = new TestScene(settings, wrap);
        var first = """{"event1":"selectorEnteredP","data":{"sessionId":"s1","playerId":"p1","gameId":"","player":{"first_name":"Оля","last_name":"Петрова","photo_50":"http://pic/1.png"},"glass":1000,"played":3,"players":17}}""";
        var table = """,{"event1":"gameEnteredP","data":{"sessionId":"s1","playerId":"p1","game":9,"player":{"first_name":"Оля","last_name":"Петрова","photo_50":"http://pic/1.png"},"glass":1000,"played":3,"stake":100,"variant":1}}""";
        s.Answer("[" + first + (atTable ? table : "") + "]");
        // A broken lobby or table entry must fail here, loudly, not be papered over for the tests after it.
        var t = s.Transport;
        var (view, game) = atTable ? ("playGround", "9") : ("selector", "");
        if (t.sessionId != "s1" || t.playerId != "p1" || t.gameId != game || !s.Shown(view) || s.ErrorReports.Any())
            throw new InvalidOperationException(
                $"the entry did not take: session {t.sessionId}, player {t.playerId}, game {t.gameId}, {view} shown {s.Shown(view)}, " +
                $"errors [{string.Join("; ", s.ErrorReports)}]");
        return s;
    }

    /// <summary>The oldest request in flight that is not an error report, waiting up to 5 s for the loop to send one.</summary>
    public HttpRequest NextRequest()
    {
        for (var i = 0; i < 100; i++)
        {
            var r = Http.Pending.FirstOrDefault(x => !ScriptedHttp.IsErrorReport(x));
            if (r != null) return r;
            Advance(0.05);
        }
        throw new InvalidOperationException("no request was sent within 5 seconds");
    }

    /// <summary>Answers the request in flight with this body and runs the frame that handles it.</summary>
    public HttpRequest Answer(string body)
    {
        var r = NextRequest();
        r.Succeed(200, body);
        Scene.Frame();
        return r;
    }

    public HttpRequest FailNetwork(string error = "connection refused")
    {
        var r = NextRequest();
        r.FailNetwork(error);
        Scene.Frame();
        return r;
    }

    public void Advance(double seconds) => SceneTime.Advance(Scene, Clock, seconds);

    public Element E(string path) => Scene.Find(path);
    public string? Text(string path) => E(path).Text;
    public bool Shown(string path) => E(path).ShownInTree;

    /// <summary>Taps the element as a pointer would, at its centre; fails when something else lies on top.</summary>
    public void Tap(string path)
    {
        var (x, y) = Centre(path);
        Scene.PointerDown(x, y);
        Scene.PointerUp(x, y);
        Scene.Frame();
    }

    public void Press(string path)
    {
        var (x, y) = Centre(path);
        Scene.PointerDown(x, y);
        Scene.Frame();
        Scene.PointerUp(x, y);
    }

    private (float, float) Centre(string path)
    {
        var e = E(path);
        if (!e.ShownInTree) throw new InvalidOperationException(path + " is not shown");
        var x = e.Rect.X + e.Rect.W / 2;
        var y = e.Rect.Y + e.Rect.H / 2;
        var hit = Scene.HitTest(x, y);
        if (hit != e) throw new InvalidOperationException(path + " is covered by " + (hit?.Path ?? "nothing that takes input"));
        return (x, y);
    }

    /// <summary>A key goes down, and the frame after it runs; returns whether the scene took it.</summary>
    public bool Key(Key key)
    {
        var taken = Scene.KeyDown(key);
        Scene.Frame();
        return taken;
    }

    public void Type(string path, string text)
    {
        var e = E(path);
        e.Input!.Text = text;
    }

    /// <summary>The query of the last poll or action request sent (error reports aside).</summary>
    public string LastQuery => Query(Http.Sent.Last(r => !ScriptedHttp.IsErrorReport(r) && r.Url.Contains("/action.php?", StringComparison.Ordinal)));

    public IEnumerable<string> ActionQueries =>
        Http.Sent.Where(r => !ScriptedHttp.IsErrorReport(r) && r.Url.Contains("/action.php?", StringComparison.Ordinal)).Select(Query);

    public IEnumerable<string> ErrorReports => Http.Sent.Where(ScriptedHttp.IsErrorReport).Select(Query);

    public static string Query(HttpRequest r) => r.Url[(r.Url.IndexOf('?', StringComparison.Ordinal) + 1)..];

    /// <summary>The queued actions as their pairs, without the session pairs the loop adds later.</summary>
    public IEnumerable<string> Queued => Transport.actions.Select(a => a.ToString());
}

public static class QueryText
{
    /// <summary>The query without its random r pair, which differs on every call.</summary>
    public static string WithoutR(this string query)
    {
        var i = query.LastIndexOf("r=", StringComparison.Ordinal);
        if (i < 0) return query;
        return i == 0 ? "" : query[..(i - 1)];
    }
}

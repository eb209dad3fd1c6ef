using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Table;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Table;

/// <summary>A scene at table 9 and the seat events in the server's words.</summary>
internal static class TableFixture
{
    public static TestScene AtTable() => TestScene.Start(atTable: true);

    public static string Entered(int game = 9, string last = "Петрова", int stake = 100, int played = 3, string variant = "\"variant\":1,",
        string session = "s1", string player = "p1") =>
        "{\"event1\":\"gameEnteredP\",\"data\":{\"sessionId\":\"" + session + "\",\"playerId\":\"" + player + "\",\"game\":" + N(game) +
        ",\"player\":{\"first_name\":\"Оля\",\"last_name\":\"" + last + "\",\"photo_50\":\"http://pic/1.png\"},\"glass\":1000,\"played\":" + N(played) +
        "," + variant + "\"stake\":" + N(stake) + "}}";

    public static string Ev(string name, string data = "") => "{\"event1\":\"" + name + "\",\"data\":{" + data + "}}";

    public static string Seized(int seat, string name = "", int glass = 500, int played = 7) =>
        Ev("spotSeizedG", "\"number\":" + N(seat) + ",\"glass\":" + N(glass) + ",\"played\":" + N(played) +
            ",\"player\":{\"first_name\":\"" + (name.Length > 0 ? name : "Игрок" + N(seat)) + "\",\"last_name\":\"Х\",\"photo_50\":\"http://pic/s" + N(seat) + ".png\"}");

    public static string Free(int seat, int spot) => Ev("seizeSpotAbilityP", "\"number\":" + N(seat) + ",\"spot\":" + N(spot));

    /// <summary>
    /// Answers the newest request in flight. After a long wait the transport has given up on older
    /// requests that timed out, and only the newest one is still read.
    /// </summary>
    public static void Push(this TestScene s, params string[] events)
    {
        for (var i = 0; i < 100 && !s.Http.Pending.Any(r => !ScriptedHttp.IsErrorReport(r)); i++) s.Advance(0.05);
        var r = s.Http.Pending.Last(r => !ScriptedHttp.IsErrorReport(r));
        r.Succeed(200, Answer(events));
        s.Scene.Frame();
    }

    /// <summary>Every action the player asked for, sent or still queued, without the session pairs.</summary>
    public static List<string> Actions(this TestScene s) =>
        s.ActionQueries.Where(q => !q.StartsWith("action=updateStatus&", StringComparison.Ordinal))
            .Select(q => q[..q.IndexOf("&session=", StringComparison.Ordinal)])
            .Concat(s.Queued).ToList();

    /// <summary>Error reports sent after the scene reached the table.</summary>
    public static int NewErrors(this TestScene s, int before) => s.ErrorReports.Count() - before;

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string Answer(params string[] events) => "[" + string.Join(",", events) + "]";

    /// <summary>All four seats taken, the player in seat 1.</summary>
    public static TestScene Full()
    {
        var s = AtTable();
        s.Push(Seized(1, "Оля"), Ev("spotSeizedP", "\"number\":1"), Seized(2), Seized(3), Seized(4));
        return s;
    }

    public static SpotController Spot(this TestScene s, int seat) => s.E("playGround/seat" + N(seat) + "/spot").Get<SpotController>();

    /// <summary>The five bars of an indicator, bar 0 first: x for a bad bar, o for a good one.</summary>
    public static string Bars(this TestScene s, string network) =>
        string.Concat(Enumerable.Range(0, 5).Select(i =>
            s.E(network + "/bar" + i).Picture == TablePictures.NotokNetwork ? 'x' : 'o'));
}

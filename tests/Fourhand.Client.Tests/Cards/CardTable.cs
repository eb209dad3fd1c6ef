using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.Cards;

/// <summary>A scene seated at table 9, and answers written as event lists.</summary>
internal static class CardTable
{
    public static TestScene Start() => TestScene.Start();

    public static string Ev(string name, string data = "{}") => "{\"event1\":\"" + name + "\",\"data\":" + data + "}";

    public static string List(params string[] events) => "[" + string.Join(",", events) + "]";

    public static void Say(this TestScene s, params string[] events) => s.Answer(List(events));

    public static string Card(int number, int deck, int card) =>
        Ev("cardGivenP", $$"""{"number":{{number}},"deck":{{deck}},"card":{{card}}}""");

    /// <summary>Lets time pass as a live server would: every poll in flight is answered with an empty list.</summary>
    public static void Pass(this TestScene s, double seconds)
    {
        var end = s.Clock.Now + seconds;
        while (s.Clock.Now < end - 1e-9)
        {
            s.Advance(Math.Min(0.25, end - s.Clock.Now));
            foreach (var r in s.Http.Pending.Where(r => !ScriptedHttp.IsErrorReport(r)).ToList()) r.Succeed(200, "[]");
            s.Scene.Frame();
        }
    }

    public static string Hand(string path) => "playGround/hand/" + path;

    /// <summary>The queued actions and the actions sent since, without session pairs and r.</summary>
    public static List<string> Answers(this TestScene s, string action) =>
        [.. s.ActionQueries.Select(q => q.WithoutR()).Where(q => q.Contains("action=" + action, StringComparison.Ordinal))
            .Select(q => q[..q.IndexOf("&session=", StringComparison.Ordinal)])
            .Concat(s.Queued.Where(q => q.EndsWith("action=" + action, StringComparison.Ordinal)))];
}

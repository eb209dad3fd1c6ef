using System.Globalization;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Desktop.Hosting;
using Raylib_cs;

namespace Fourhand.Desktop.Window;

/// <summary>
/// F12: a panel over the game with the last requests and answers, the connection, the action queue
/// and the frame figures. It is drawn in window pixels after the canvas and takes no input; closed,
/// nothing of it runs.
/// </summary>
internal sealed class InspectorOverlay(Fonts fonts)
{
    private const float Size = 14;
    private const float Line = 18;
    private const float Pad = 14;
    private static readonly Rgba Panel = Rgba.Hex(0x0b1220, 244);
    private static readonly Rgba Ink = Rgba.Hex(0xe6e9ef);
    private static readonly Rgba Soft = Rgba.Hex(0x8d96a8);
    private static readonly Rgba Head = Rgba.Hex(0xf2c14e);
    private static readonly Rgba Bad = Rgba.Hex(0xff7a6b);
    private static readonly Rgba Wait = Rgba.Hex(0x7fc8ff);

    private readonly TextPainter text = new(fonts);
    private (long traffic, long stats) shown = (-1, -1);
    private double shownAt = double.NegativeInfinity;

    public bool Open { get; private set; }
    public FrameStats Stats { get; } = new();

    private bool toggled;

    public void Toggle()
    {
        Open = !Open;
        toggled = true;
    }

    /// <summary>
    /// Whether the window must be shown again for the panel's sake: it opened or closed, or it shows
    /// something other than what is on screen (new traffic, new figures, a wait that grew). Takes the answer.
    /// </summary>
    public bool TakeStale(Traffic traffic, double now)
    {
        var stale = toggled || Open && ((traffic.Version, Stats.Version) != shown || now - shownAt >= 0.25);
        toggled = false;
        return stale;
    }

    public void Draw(Traffic traffic, Transport? transport, double sceneNow, double now)
    {
        shown = (traffic.Version, Stats.Version);
        shownAt = now;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var width = Math.Min(w, Math.Max(640, w * 0.64f));
        var box = new Rect(w - width, 0, width, h);
        Shapes.FillRounded(box, 0, Panel);

        var x = box.X + Pad;
        var right = box.X + box.W - Pad;
        var y = Pad;
        Say("Inspector · F12 closes", x, ref y, Head);
        Pair("connection", InspectorText.Connection(transport, traffic, sceneNow), x, right, ref y);
        Pair("queue", InspectorText.Queue(transport), x, right, ref y);
        Pair("frames", InspectorText.Frames(Stats), x, right, ref y);
        y += Line / 2;

        // Columns: number, status, round trip, size, then the query and the event names share the rest.
        float[] at = [x, x + 44, x + 90, x + 150];
        var query = x + 220;
        var events = query + (right - query) * 0.7f;
        Header(at, query, events, y);
        y += Line;
        var rows = InspectorText.Rows(traffic, sceneNow).ToList();
        var fit = Math.Max(0, (int)((h - y - Pad - Line) / Line));
        foreach (var r in rows.Take(fit))
        {
            var ink = r.Failed ? Bad : r.Waiting ? Wait : Ink;
            text.DrawAt(r.Id, at[0], y, Size, Soft, TextAlign.Left);
            text.DrawAt(r.Status, at[1], y, Size, ink, TextAlign.Left);
            text.DrawAt(r.RoundTrip, at[3] - 10, y, Size, ink, TextAlign.Right);
            text.DrawAt(r.Size, query - 10, y, Size, Soft, TextAlign.Right);
            text.DrawAt(Fit(r.Query, events - query - 10), query, y, Size, ink, TextAlign.Left);
            text.DrawAt(Fit(r.Events, right - events), events, y, Size, r.Failed ? Bad : Soft, TextAlign.Left);
            y += Line;
        }
        if (rows.Count > fit)
            text.DrawAt("+ " + (rows.Count - fit).ToString(CultureInfo.InvariantCulture) + " older (the last " + Traffic.Kept.ToString(CultureInfo.InvariantCulture) + " are kept)",
                x, y, Size, Soft, TextAlign.Left);
    }

    private void Header(float[] at, float query, float events, float y)
    {
        text.DrawAt("#", at[0], y, Size, Head, TextAlign.Left);
        text.DrawAt("status", at[1], y, Size, Head, TextAlign.Left);
        text.DrawAt("ms", at[3] - 10, y, Size, Head, TextAlign.Right);
        text.DrawAt("size", query - 10, y, Size, Head, TextAlign.Right);
        text.DrawAt("query", query, y, Size, Head, TextAlign.Left);
        text.DrawAt("events", events, y, Size, Head, TextAlign.Left);
    }

    private void Say(string s, float x, ref float y, Rgba ink)
    {
        text.DrawAt(s, x, y, Size + 2, ink, TextAlign.Left);
        y += Line + 4;
    }

    private void Pair(string name, string value, float x, float right, ref float y)
    {
        text.DrawAt(name, x, y, Size, Soft, TextAlign.Left);
        text.DrawAt(Fit(value, right - x - 96), x + 96, y, Size, Ink, TextAlign.Left);
        y += Line;
    }

    /// <summary>The start of a text that fits the width, with an ellipsis where it was cut.</summary>
    private string Fit(string s, float width)
    {
        if (s.Length > 400) s = s[..400];
        if (text.Measure(s, Size) <= width) return s;
        var lo = 0;
        var hi = s.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (text.Measure(string.Concat(s.AsSpan(0, mid), "…"), Size) <= width) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(s[lo - 1])) lo--;
        return string.Concat(s.AsSpan(0, lo), "…");
    }
}

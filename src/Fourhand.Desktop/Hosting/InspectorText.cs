using System.Globalization;
using Fourhand.Client.Replay;
using Fourhand.Client.Session;

namespace Fourhand.Desktop.Hosting;

/// <summary>One line of the inspector's list: a request and what came back.</summary>
public sealed record InspectorRow(string Id, string Status, string RoundTrip, string Size, string Query, string Events, bool Failed, bool Waiting);

/// <summary>
/// What the inspector says, as texts: the connection, the action queue, the frames and the last
/// requests, newest first. It only reads; nothing here touches the transport's state.
/// </summary>
public static class InspectorText
{
    public static string Connection(Transport? t, Traffic traffic, double now)
    {
        if (t == null) return "no transport";
        var state = t.sessionId == null ? "no session yet"
            : t.retryFailures > 0 ? "failing: " + N(t.retryFailures) + " in a row, the same request again after " + t.RetryPause.ToString("0.##", CultureInfo.InvariantCulture) + " s"
            : "connected";
        var last = traffic.Entries.LastOrDefault();
        if (last is { AnsweredAt: null })
            state += " · answer " + N(last.Id) + " awaited for " + Ms(now - last.SentAt) + " ms";
        return state;
    }

    public static string Queue(Transport? t)
    {
        if (t == null || t.actions.Count == 0) return "empty";
        return string.Join("  ·  ", t.actions.Select(Describe));
    }

    public static string Frames(FrameStats s) =>
        "scene frame " + s.FrameMs.ToString("0.00", CultureInfo.InvariantCulture) + " ms (longest "
        + s.LongestMs.ToString("0.00", CultureInfo.InvariantCulture) + ") · " + N(s.RedrawsPerSecond) + " redraws/s";

    public static IEnumerable<InspectorRow> Rows(Traffic traffic, double now) =>
        traffic.Entries.Reverse().Select(e => new InspectorRow(
            N(e.Id),
            e.AnsweredAt == null ? "…" : e.Failure != null && e.Status == 0 ? "net" : N(e.Status),
            Ms(e.RoundTrip ?? now - e.SentAt),
            e.AnsweredAt == null ? "" : Size(e.Size),
            Shorten(e.Query),
            e.Failure ?? e.Events,
            e.Failure != null,
            e.AnsweredAt == null));

    /// <summary>
    /// The query with the long identifiers cut to their first characters, and the path of the game's
    /// action requests and the masked session left out, so that what differs from one request to the next (the action, its
    /// pairs, r) is what a narrow column shows.
    /// </summary>
    public static string Shorten(string query)
    {
        var q = query.IndexOf('?', StringComparison.Ordinal);
        if (q < 0) return query;
        // The session pair is masked in every request and tells nothing.
        var pairs = query[(q + 1)..].Split('&').Where(p => p != "session=***").Select(p =>
        {
            var eq = p.IndexOf('=', StringComparison.Ordinal);
            return eq > 0 && p.Length - eq - 1 > 8 && p[..eq] is "player" or "game" or "p" or "api_result" ? p[..(eq + 5)] + "…" : p;
        });
        var path = query[..q];
        return (path == "/action.php" ? "" : path + "?") + string.Join('&', pairs);
    }

    /// <summary>An action as it waits: its name first, then its own pairs.</summary>
    private static string Describe(ActionParams a)
    {
        var pairs = a.actionParams;
        var name = pairs.LastOrDefault(p => p.field == "action")?.value ?? "?";
        var rest = pairs.Where(p => p.field is not ("action" or "session" or "player" or "game")).Select(p => p.field + "=" + p.value);
        var args = string.Join(" ", rest);
        return args.Length == 0 ? name : name + " " + args;
    }

    private static string Size(int bytes) =>
        bytes < 10_000 ? N(bytes) + " B" : (bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture) + " KB";

    private static string Ms(double seconds) => Math.Max(0, Math.Round(seconds * 1000)).ToString("0", CultureInfo.InvariantCulture);

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}

using System.Globalization;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// Writes a bug report into a folder of its own under the config folder: the recording of the
/// session so far (it replays with --replay), the log, and the screen where there is one. The scene
/// asks; the loop writes at the end of the frame, where the canvas is at hand.
/// </summary>
public sealed class BugReports(string configDir, IRecordingSink recording, string logPath) : IReportPort
{
    public const string Folder = "reports";
    public const string RecordingFile = "session.jsonl";
    public const string LogFile = "fourhand.log";
    public const string ScreenFile = "screen.png";

    private readonly List<ReportRequest> waiting = [];

    public bool Waiting => waiting.Count > 0;

    public ReportRequest Save()
    {
        var r = new ReportRequest();
        waiting.Add(r);
        return r;
    }

    /// <summary>Writes the reports asked for; <paramref name="screenshot"/> writes the canvas to a PNG, or is null with no window.</summary>
    public void Write(Func<string, bool>? screenshot, DateTime now)
    {
        foreach (var r in waiting)
        {
            try
            {
                var folder = NewFolder(now);
                recording.CopyTo(Path.Combine(folder, RecordingFile));
                if (Cut() is { } why) File.WriteAllText(Path.Combine(folder, "session-cut.txt"), why + "\n");
                if (File.Exists(logPath))
                {
                    // The log is open for writing in this process: read it past its writer.
                    using var from = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    using var to = File.Create(Path.Combine(folder, LogFile));
                    from.CopyTo(to);
                }
                if (screenshot != null && !screenshot(Path.Combine(folder, ScreenFile)))
                    File.WriteAllText(Path.Combine(folder, "screen-missing.txt"), "the screen could not be written\n");
                r.Succeed(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                r.Fail(e.Message);
            }
        }
        waiting.Clear();
    }

    /// <summary>Why the recording ends before the report, when it does: it replays only up to there.</summary>
    private string? Cut() => recording switch
    {
        MemoryRecordingSink { Full: true } => "the recording kept in memory was full and holds only the start of the session;"
            + " record to a file (--record or the recordSessions setting) for long sessions",
        FileRecordingSink { Problem: { } problem } => "the recording file stopped being written: " + problem,
        _ => null,
    };

    private string NewFolder(DateTime now)
    {
        var root = Path.Combine(configDir, Folder);
        var stamp = "report-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var folder = Path.Combine(root, stamp);
        for (var i = 2; Directory.Exists(folder); i++) folder = Path.Combine(root, stamp + "-" + i.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        return folder;
    }
}

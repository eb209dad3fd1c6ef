/*
 * Checks how BugReports turns requests for a report into folders on disk. Save only queues a
 * report and hands back its object; Write later completes the waiting ones, and from then on
 * Folder or Error tells the outcome. The one test walks through three cases over the same
 * temporary folder: two complete reports, a recording that outgrew its memory, and a config path
 * where no folder can be made.
 */
using Fourhand.Client.Replay;
using Fourhand.Desktop.Hosting;

namespace Fourhand.Desktop.Tests;

public class BugReportTests
{
    [Fact]
    public void A_report_holds_the_recording_so_far_the_log_and_the_screen_each_in_a_folder_of_its_own()
    {
        var dir = Directory.CreateTempSubdirectory("fourhand-report-").FullName;
        try
        {
            var sink = new MemoryRecordingSink();
            sink.WriteLine("""{"t":0,"fourhand":1,"device":"d"}"""u8);
            var log = Path.Combine(dir, "fourhand.log");
            File.WriteAllText(log, "a line\n");
            var reports = new BugReports(dir, sink, log);
            var first = reports.Save();
            var second = reports.Save();
            Assert.True(reports.Waiting);
            // One call writes both waiting reports with the same time, so their folders share the
            // prefix report-20261224-210500 and have to differ after it. The callback receives the
            // path for the screen picture and returns true once it has written it.
            reports.Write(path => { File.WriteAllBytes(path, [0x89]); return true; }, new DateTime(2026, 12, 24, 21, 5, 0, DateTimeKind.Local));

            Assert.False(reports.Waiting);
            Assert.NotEqual(first.Folder, second.Folder);
            foreach (var r in new[] { first, second })
            {
                Assert.StartsWith(Path.Combine(dir, "reports", "report-20261224-210500"), r.Folder, StringComparison.Ordinal);
                Assert.Equal(sink.ToArray(), File.ReadAllBytes(Path.Combine(r.Folder!, BugReports.RecordingFile)));
                Assert.Equal("a line\n", File.ReadAllText(Path.Combine(r.Folder!, BugReports.LogFile)));
                Assert.True(File.Exists(Path.Combine(r.Folder!, BugReports.ScreenFile)));
            }

            // The recording fitted in memory, so no note about a cut may appear.
            Assert.False(File.Exists(Path.Combine(first.Folder!, "session-cut.txt")));

            // A session longer than memory keeps: the report says its recording holds only the start.
            var small = new MemoryRecordingSink(maxBytes: 40);
            // The first line takes 33 bytes and fits in the 40 allowed; the second takes 36 more
            // and does not, so the recording is cut after the first.
            small.WriteLine("""{"t":0,"fourhand":1,"device":"d"}"""u8);
            small.WriteLine("""{"t":0.5,"req":1,"url":"http://h/a"}"""u8);
            var full = new BugReports(dir, small, log);
            var cut = full.Save();
            full.Write(null, DateTime.Now);
            Assert.Contains("only the start", File.ReadAllText(Path.Combine(cut.Folder!, "session-cut.txt")), StringComparison.Ordinal);

            // A config folder that cannot take a folder: the report says why instead.
            File.WriteAllText(Path.Combine(dir, "blocked"), "");
            // The config path names a plain file, so creating a reports folder beneath it fails.
            var blocked = new BugReports(Path.Combine(dir, "blocked"), sink, log);
            var failed = blocked.Save();
            blocked.Write(null, DateTime.Now);
            // A failed report still counts as done, so whoever waits on IsDone is released and can
            // tell failure by the null Folder.
            Assert.True(failed.IsDone);
            Assert.Null(failed.Folder);
            Assert.NotEmpty(failed.Error);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

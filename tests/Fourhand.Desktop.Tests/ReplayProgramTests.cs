/*
 * Records a headless run of the program in a child process, kills it once four updateStatus lines
 * have come out, then replays the file it left. Three replays follow in order: the recording as it
 * stands, a copy with one request edited, and a text file that is no recording. The exit codes 0,
 * 1 and 2 tell these outcomes apart. The edited copy is built from the recorded lines, so the
 * recording has to come first.
 */
using System.Text;

namespace Fourhand.Desktop.Tests;

/// <summary>The program records a session, is killed, and replays what it left; a changed or broken file is said so.</summary>
public class ReplayProgramTests
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task A_killed_recording_replays_to_its_end_a_changed_request_stops_it_and_a_broken_file_is_refused()
    {
        using var dir = new TempDir();
        var file = Path.Combine(dir.Path, "session.jsonl");
        using (var program = ProgramRun.Start(
                   ["dotnet", ProgramRun.ProgramDll(), "--headless", "--name", "Оля", "--config-dir", Path.Combine(dir.Path, "c"), "--record", file]))
        {
            var polls = 0;
            try
            {
                // One token spans the whole loop, so the 60 seconds cover the four polls together
                // and not each line read.
                using var bound = new CancellationTokenSource(Bound);
                while (polls < 4)
                {
                    var line = await program.StandardOutput.ReadLineAsync(bound.Token) ?? throw new InvalidOperationException("the program ended");
                    if (line.Contains("action=updateStatus", StringComparison.Ordinal)) polls++;
                }
            }
            finally
            {
                // No goodbye: what the file holds is what a crash leaves.
                program.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end; the file is read only after it has
                // gone.
                await program.WaitForExitAsync();
            }
        }

        var (code, output) = Replay(file, dir);
        Assert.True(code == 0, output);
        Assert.Matches("replay: all [0-9]+ requests matched", output);

        var lines = File.ReadAllLines(file);
        // Editing the last poll leaves the requests before it matching. With no poll in the file
        // the index is -1 and the next line throws.
        var poll = Array.FindLastIndex(lines, l => l.Contains("action=updateStatus", StringComparison.Ordinal));
        lines[poll] = lines[poll].Replace("action=updateStatus", "action=leaveGame", StringComparison.Ordinal);
        var changed = Path.Combine(dir.Path, "changed.jsonl");
        File.WriteAllLines(changed, lines);
        (code, output) = Replay(changed, dir);
        Assert.Equal(1, code);
        Assert.Contains("recorded: ", output, StringComparison.Ordinal);
        Assert.Contains("action=leaveGame", output, StringComparison.Ordinal);
        Assert.Contains("replayed: ", output, StringComparison.Ordinal);

        var broken = Path.Combine(dir.Path, "broken.jsonl");
        File.WriteAllText(broken, "not a recording\n", Encoding.UTF8);
        (code, output) = Replay(broken, dir);
        Assert.Equal(2, code);
        Assert.Contains("line 1 of the recording", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replays use the config folder "r", apart from the recording's "c", so they do not start from
    /// the settings that run stored.
    /// </summary>
    private static (int code, string output) Replay(string file, TempDir dir) =>
        ProgramRun.Run(["dotnet", ProgramRun.ProgramDll(), "--headless", "--config-dir", Path.Combine(dir.Path, "r"), "--replay", file], Bound);
}

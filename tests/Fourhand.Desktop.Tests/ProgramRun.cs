using System.Diagnostics;

namespace Fourhand.Desktop.Tests;

/// <summary>Starts the built desktop program from its own output folder, as a user's command would.</summary>
internal static class ProgramRun
{
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Fourhand.slnx"))) return d.FullName;
        throw new InvalidOperationException("no Fourhand.slnx above " + AppContext.BaseDirectory);
    }

    /// <summary>The program built in the same configuration as these tests (bin/CONFIG/TFM).</summary>
    public static string ProgramDll()
    {
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var config = tfm.Parent!.Name;
        var dll = Path.Combine(RepoRoot(), "src", "Fourhand.Desktop", "bin", config, tfm.Name, "Fourhand.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("build the desktop program first", dll);
        return dll;
    }

    /// <summary>
    /// The shell lines that take a program just started, its name given, from the lobby to a table of
    /// its own by keys: the daily bonus, then Tab to "create a table" and its stake as offered; they
    /// wait for the log to tell each step.
    /// </summary>
    public static string LobbyToNewTable(string log) => $"""
        for i in $(seq 300); do grep -q 'selectorEnteredP' '{log}' 2>/dev/null && break; sleep 0.1; done
        sleep 1
        xdotool key Return
        sleep 0.5
        xdotool key Tab Tab
        sleep 0.3
        xdotool key Return
        sleep 0.5
        xdotool key Return
        for i in $(seq 300); do grep -q 'gameEnteredP' '{log}' && break; sleep 0.1; done
        """;

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    public static Process Start(IEnumerable<string> command, IDictionary<string, string?>? env = null)
    {
        var list = command.ToList();
        var info = new ProcessStartInfo(list[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in list.Skip(1)) info.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) info.Environment.Remove(k);
                else info.Environment[k] = v;
        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + list[0]);
    }

    /// <summary>Runs to its end within the bound; returns the exit code and both outputs.</summary>
    public static (int code, string output) Run(IEnumerable<string> command, TimeSpan bound, IDictionary<string, string?>? env = null)
    {
        using var p = Start(command, env);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(bound))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end within " + bound + ": " + string.Join(' ', command));
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

/// <summary>A folder of its own for one test, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("fourhand-desktop-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A test that needs a virtual X display; skipped with the reason where xvfb-run is missing.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!ProgramRun.OnPath("xvfb-run")) Skip = "xvfb-run is not installed (Debian: apt-get install xvfb xauth)";
    }
}

/// <summary>A test that drives the window from outside; skipped with the reason where a tool is missing.</summary>
public sealed class XdotoolFactAttribute : FactAttribute
{
    private static readonly string[] Tools = ["xvfb-run", "xdotool", "setxkbmap"];

    public XdotoolFactAttribute() => Skip = Missing();

    /// <summary>Null when every tool is there, else which are missing.</summary>
    internal static string? Missing()
    {
        var missing = Tools.Where(t => !ProgramRun.OnPath(t)).ToList();
        return missing.Count == 0 ? null : string.Join(", ", missing) + " not installed (Debian: apt-get install xvfb xauth xdotool x11-xkb-utils)";
    }
}

/// <summary>The same, for a test run once for each of its cases.</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute() => Skip = XdotoolFactAttribute.Missing();
}

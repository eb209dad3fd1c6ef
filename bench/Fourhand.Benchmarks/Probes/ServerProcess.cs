using System.Diagnostics;
using System.Globalization;

namespace Fourhand.Benchmarks.Probes;

/// <summary>
/// The reference server in a process of its own, so that what the probe measures is the client alone.
/// Bots join and move at once and rounds follow each other without a pause: its clock need not be
/// the client's.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, string baseUrl)
    {
        this.process = process;
        BaseUrl = baseUrl;
    }

    public string BaseUrl { get; }

    public int Pid => process.Id;

    /// <summary>Starts the server; <paramref name="more"/> options come last and so win over the defaults here.</summary>
    public static ServerProcess Start(params string[] more)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Fourhand.Server.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            // Ends with the probe, even a killed one: the server watches its input.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--urls", "http://127.0.0.1:0", "--db", ":memory:", "--bot-join", "0", "--bot-move", "0",
                                  "--round-pause", "0", "--idle-limit", "600", "--seed", "5", "--new-players", "0", "--until-input-closes" }.Concat(more))
            info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the server did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server ended before it listened");
            const string Mark = "Fourhand server at ";
            var at = line.IndexOf(Mark, StringComparison.Ordinal);
            if (at < 0) continue;
            var url = line[(at + Mark.Length)..].Split(' ')[0];
            // Keep reading, so that a full pipe never blocks the server.
            _ = Task.Run(async () => { while (await process.StandardOutput.ReadLineAsync().ConfigureAwait(false) != null) { } });
            return new ServerProcess(process, url);
        }
        process.Kill(true);
        throw new TimeoutException("the server did not listen within 60 s");
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}

/// <summary>The memory of this process as the operating system sees it.</summary>
internal static class ProcessMemory
{
    /// <summary>A field of /proc/PID/status in MB (VmRSS: resident now; VmHWM: the resident peak).</summary>
    public static double Mb(string field, int? pid = null)
    {
        var path = "/proc/" + (pid?.ToString(CultureInfo.InvariantCulture) ?? "self") + "/status";
        foreach (var line in File.ReadLines(path))
            if (line.StartsWith(field + ":", StringComparison.Ordinal))
                return long.Parse(line[(field.Length + 1)..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    public static double ManagedMb()
    {
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true) / 1048576.0;
    }
}

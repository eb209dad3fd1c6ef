using Fourhand.Client.Scene;

namespace Fourhand.Desktop.Hosting;

/// <summary>Every log line to each of several logs (the file, and standard output when headless).</summary>
public sealed class TeeLog(params ILog[] logs) : ILog
{
    public void Write(string line)
    {
        foreach (var l in logs) l.Write(line);
    }
}

/// <summary>The log on standard output, for the headless mode (the console writer is already thread-safe).</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(string line) => Console.Out.WriteLine(line);
}

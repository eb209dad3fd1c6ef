using System.Globalization;
using Fourhand.Client.Replay;
using Fourhand.Client.Engine;
using Fourhand.Client;
using Fourhand.Desktop.Window;

namespace Fourhand.Desktop.Hosting;

/// <summary>--replay: the recorded session run again, headless as fast as it goes or in the window.</summary>
public static class ReplayRun
{
    public const int Differed = 1;
    public const int Unreadable = 2;

    public static int Run(Options options, string? fontPath, string? boldPath)
    {
        Recording recording;
        try
        {
            recording = Recording.Load(options.ReplayPath!);
        }
        catch (RecordingException e)
        {
            Console.Error.WriteLine("fourhand: " + e.Message);
            return Unreadable;
        }
        // The replayed client's own log lines would only repeat the recording; they go nowhere.
        var replay = new Replayer(recording, new QuietLog(), SceneBuilder.Build);
        if (!options.Headless) return WindowChecks.RunReplay(replay, options, fontPath!, boldPath, Console.Error.WriteLine);
        while (replay.Step()) replay.Scene.TakeReleasedPictures();
        return Outcome(replay, Console.Out.WriteLine, Console.Error.WriteLine);
    }

    /// <summary>Says how the replay ended; the exit code of a headless replay.</summary>
    public static int Outcome(Replayer replay, Action<string> say, Action<string> complain)
    {
        if (replay.Difference is { } d)
        {
            complain("replay stopped: " + d);
            return Differed;
        }
        var r = replay.Recording;
        say("replay: all " + replay.RequestsMade.ToString(CultureInfo.InvariantCulture) + " requests matched to the end of the recording ("
            + replay.FramesRun.ToString(CultureInfo.InvariantCulture) + " frames, "
            + r.EndTime.ToString("0.###", CultureInfo.InvariantCulture) + " s of scene time"
            + (r.LinesCut > 0 ? "; it ends in the middle of a frame, whose " + r.LinesCut.ToString(CultureInfo.InvariantCulture) + " lines were left out" : "")
            + ")");
        return 0;
    }

    private sealed class QuietLog : ILog
    {
        public void Write(string line)
        {
        }
    }
}

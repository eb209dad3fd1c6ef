namespace Fourhand.Desktop.Hosting;

/// <summary>The scene's frame time and the redraws of the last whole second, for the inspector.</summary>
public sealed class FrameStats
{
    private double secondStart = double.NaN;
    private double frameSeconds;
    private int frames;
    private int redraws;

    /// <summary>The mean time of one scene frame over the last whole second, in milliseconds.</summary>
    public double FrameMs { get; private set; }

    /// <summary>The longest scene frame of the last whole second, in milliseconds.</summary>
    public double LongestMs { get; private set; }

    public int RedrawsPerSecond { get; private set; }

    /// <summary>Grows when a second is over and the figures change.</summary>
    public long Version { get; private set; }

    private double longest;

    /// <summary>A scene frame ended at <paramref name="now"/> (seconds) after taking <paramref name="seconds"/>.</summary>
    public void Frame(double now, double seconds)
    {
        if (double.IsNaN(secondStart)) secondStart = now;
        if (now - secondStart >= 1)
        {
            FrameMs = frames == 0 ? 0 : frameSeconds / frames * 1000;
            LongestMs = longest * 1000;
            RedrawsPerSecond = redraws;
            Version++;
            (secondStart, frameSeconds, frames, redraws, longest) = (now, 0, 0, 0, 0);
        }
        frames++;
        frameSeconds += seconds;
        longest = Math.Max(longest, seconds);
    }

    public void Redrawn() => redraws++;
}

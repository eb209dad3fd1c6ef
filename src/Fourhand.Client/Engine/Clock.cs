namespace Fourhand.Client.Engine;

/// <summary>Seconds since the scene's clock began; the program uses real time, tests step it.</summary>
public interface IClock
{
    double Now { get; }
}

public sealed class ManualClock : IClock
{
    public double Now { get; set; }
}

public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

public static class SceneTime
{
    /// <summary>
    /// Steps a manual clock forward, waking every routine at the exact moment its wait ends,
    /// so that a twenty-second countdown runs in microseconds.
    /// </summary>
    public static void Advance(Scene scene, ManualClock clock, double seconds)
    {
        var target = clock.Now + seconds;
        scene.Frame();
        var sameTime = 0;
        for (var guard = 0; guard < 10_000_000; guard++)
        {
            var next = Earlier(scene.Routines.NextWake(), scene.Tweens.NextEnd());
            if (next == null || next > target) break;
            if (next > clock.Now)
            {
                clock.Now = next.Value;
                sameTime = 0;
            }
            else if (++sameTime > 100)
            {
                if (clock.Now >= target) break;
                // Something wakes every frame; let time go on by one frame.
                clock.Now = Math.Min(target, clock.Now + 1.0 / 60);
                sameTime = 0;
            }
            scene.Frame();
        }
        clock.Now = target;
        scene.Frame();
    }

    private static double? Earlier(double? a, double? b) => a == null ? b : b == null ? a : Math.Min(a.Value, b.Value);
}

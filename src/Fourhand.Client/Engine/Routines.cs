using System.Collections;

namespace Fourhand.Client.Engine;

/// <summary>Something a routine can wait on: an HTTP request or a picture download.</summary>
public interface IPending
{
    bool IsDone { get; }
}

/// <summary>Done when the inner wait is done or the clock passes a deadline, whichever comes first.</summary>
public sealed class PendingUntil(IPending inner, IClock clock, double deadline) : IPending
{
    public double Deadline { get; } = deadline;
    public bool IsDone => inner.IsDone || clock.Now >= Deadline;
}

/// <summary>Yielded by a routine to wait a number of seconds on the scene's clock.</summary>
public sealed record WaitSeconds(double Seconds);

public sealed class RoutineHandle
{
    internal RoutineHandle(IEnumerator body, object? owner)
    {
        Stack.Push(body);
        Owner = owner;
    }

    internal Stack<IEnumerator> Stack { get; } = new();
    internal object? Owner { get; }
    internal double WakeAt { get; set; }
    internal IPending? Waiting { get; set; }
    internal bool NextFrame { get; set; }

    public bool IsRunning { get; internal set; } = true;
}

/// <summary>
/// Runs routines on the one main thread. A routine is an IEnumerator that yields what it
/// waits for: seconds (a number or WaitSeconds), an IPending, another IEnumerator to run
/// to its end, or null for the next frame. Starting runs it at once up to its first wait.
/// </summary>
public sealed class RoutineRunner
{
    private readonly List<RoutineHandle> live = [];
    private readonly List<RoutineHandle> ticking = [];
    private readonly IClock clock;
    private readonly Action<string> log;
    private bool stoppedAll;

    public RoutineRunner(IClock clock, Action<string> log)
    {
        this.clock = clock;
        this.log = log;
    }

    public int Count => live.Count;

    public RoutineHandle Start(IEnumerator routine, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new RoutineHandle(routine, owner);
        if (stoppedAll)
        {
            handle.IsRunning = false;
            return handle;
        }
        live.Add(handle);
        Step(handle);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle == null || !handle.IsRunning) return;
        handle.IsRunning = false;
        live.Remove(handle);
    }

    /// <summary>Ends every routine for good: the scene that owns them is gone.</summary>
    public void StopAll()
    {
        stoppedAll = true;
        foreach (var h in live) h.IsRunning = false;
        live.Clear();
    }

    /// <summary>Resumes every routine whose wait is over. Returns whether any ran.</summary>
    public bool Tick()
    {
        var now = clock.Now;
        var any = false;
        // A routine may start or stop others while it runs: step a copy, kept from frame to frame
        // (a fresh one should a routine tick the runner itself).
        if (ticking.Count > 0) return TickCopy(now);
        ticking.AddRange(live);
        try
        {
            foreach (var h in ticking)
            {
                if (!h.IsRunning || !Ready(h, now)) continue;
                any = true;
                Step(h);
            }
        }
        finally
        {
            ticking.Clear();
        }
        return any;
    }

    private bool TickCopy(double now)
    {
        var any = false;
        foreach (var h in live.ToArray())
        {
            if (!h.IsRunning || !Ready(h, now)) continue;
            any = true;
            Step(h);
        }
        return any;
    }

    private static bool Ready(RoutineHandle h, double now)
    {
        if (h.Waiting != null) return h.Waiting.IsDone;
        if (h.NextFrame) return true;
        return now >= h.WakeAt;
    }

    /// <summary>The earliest clock time at which a timed wait ends, or null when none waits on time.</summary>
    public double? NextWake()
    {
        double? next = null;
        foreach (var h in live)
        {
            if (!h.IsRunning) continue;
            double t;
            if (h.Waiting != null)
            {
                if (h.Waiting.IsDone) t = clock.Now;
                else if (h.Waiting is PendingUntil until) t = until.Deadline;
                else continue;
            }
            else if (h.NextFrame) t = clock.Now;
            else t = h.WakeAt;
            if (next == null || t < next) next = t;
        }
        return next;
    }

    private void Step(RoutineHandle h)
    {
        h.Waiting = null;
        h.NextFrame = false;
        try
        {
            while (h.IsRunning && h.Stack.Count > 0)
            {
                var top = h.Stack.Peek();
                if (!top.MoveNext())
                {
                    h.Stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        h.NextFrame = true;
                        return;
                    case IEnumerator inner:
                        h.Stack.Push(inner);
                        continue;
                    case IPending pending:
                        if (pending.IsDone) continue;
                        h.Waiting = pending;
                        return;
                    case WaitSeconds w:
                        h.WakeAt = clock.Now + w.Seconds;
                        return;
                    case double d:
                        h.WakeAt = clock.Now + d;
                        return;
                    case float f:
                        h.WakeAt = clock.Now + f;
                        return;
                    case int i:
                        h.WakeAt = clock.Now + i;
                        return;
                    default:
                        throw new InvalidOperationException("a routine yielded " + top.Current.GetType().Name);
                }
            }
        }
        catch (Exception ex)
        {
            // A failing routine ends alone; the scene and the other routines go on.
            log("routine failed: " + ex.Message + " " + ex.StackTrace);
        }
        if (h.IsRunning)
        {
            h.IsRunning = false;
            live.Remove(h);
        }
    }
}

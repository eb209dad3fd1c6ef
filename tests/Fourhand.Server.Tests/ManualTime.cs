/*
 * Gives a fixed start time until Advance moves it, with one lock guarding both reads and steps
 * across threads.
 */
namespace Fourhand.Server.Tests;

/// <summary>A clock the test steps.</summary>
public sealed class ManualTime : TimeProvider
{
    private DateTimeOffset _now = new(2025, 3, 10, 12, 0, 0, TimeSpan.Zero);
    private readonly Lock _gate = new();

    public override DateTimeOffset GetUtcNow()
    {
        lock (_gate) return _now;
    }

    public void Advance(TimeSpan t)
    {
        lock (_gate) _now += t;
    }
}

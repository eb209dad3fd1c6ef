namespace Fourhand.Client.Engine;

/// <summary>
/// A clock that stands still for the length of a frame: everything that happens in one frame, the
/// input before it included, sees one and the same time, so that a recorded session can be run
/// again frame by frame and come out the same.
/// </summary>
public sealed class FrameClock(IClock inner) : IClock
{
    public double Now { get; private set; } = inner.Now;

    /// <summary>Takes the time of the frame that begins.</summary>
    public void Latch() => Now = inner.Now;
}

using Fourhand.Client.Engine;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// The loop's rest between frames: until the scene's next due time (a routine's wake, a glide's next
/// step), a finished request, or at most one frame, whichever comes first. A poll pause then ends
/// on its due time and an answer is read the moment it lands, not at the next frame boundary.
/// </summary>
public sealed class FrameWait : IDisposable
{
    // At most a frame: input is read that often, and not everything a routine waits on says when it is done.
    private const double FrameSeconds = 1.0 / 60;

    private readonly AutoResetEvent signal = new(false);
    private readonly WaitHandle[] either;

    public FrameWait(CancellationToken stop) => either = [signal, stop.WaitHandle];

    /// <summary>Called from any thread when something a routine waits on is done.</summary>
    public void Wake()
    {
        try
        {
            signal.Set();
        }
        catch (ObjectDisposedException)
        {
            // A request that ends while the window closes has nobody left to wake; it must not end the process.
        }
    }

    public void Rest(Scene scene) => WaitHandle.WaitAny(either, TimeSpan.FromSeconds(scene.SecondsToRest(FrameSeconds)));

    public void Dispose() => signal.Dispose();
}

using Fourhand.Client.Engine;
using Fourhand.Client;

namespace Fourhand.Desktop.Hosting;

/// <summary>
/// Owns the one scene for the window and the headless loop alike: builds it, and carries out
/// the scene's requests to quit or to be built anew, at the end of a frame.
/// </summary>
public sealed class SceneHost : IAppHost
{
    private readonly Ports ports;
    private bool reloadAsked;

    public SceneHost(Func<IAppHost, Ports> makePorts)
    {
        ports = makePorts(this);
        Scene = SceneBuilder.Build(ports);
    }

    public Scene Scene { get; private set; }
    public bool QuitAsked { get; private set; }

    /// <summary>What records the session, when something does.</summary>
    public Client.Replay.Recorder? Recorder { get; init; }

    /// <summary>Where the error dialog's reports are written, when they can be.</summary>
    public BugReports? Reports { get; init; }

    /// <summary>Called once the window has shown the scene's first frame.</summary>
    public Action? Shown { get; init; }

    /// <summary>Raised after a new scene replaced the old one; the renderer lets go of everything it held.</summary>
    public event Action? Reloaded;

    public void Quit() => QuitAsked = true;
    public void ReloadScene() => reloadAsked = true;

    public void Frame(bool backPressed)
    {
        // The input of this frame was given at the time of the last one; everything in the frame sees its own.
        (ports.Clock as FrameClock)?.Latch();
        Scene.Frame(backPressed);
        if (!reloadAsked) return;
        reloadAsked = false;
        Scene.Routines.StopAll();
        Scene = SceneBuilder.Build(ports);
        Reloaded?.Invoke();
    }
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>The objects every layout file reaches: the transport object, the controller object and the two views.</summary>
public sealed class SceneRoots
{
    public SceneRoots(Scene scene)
    {
        Scene = scene;
        TransportObject = scene.Add("transport");
        ControllerObject = scene.Add("gameController");
        Selector = scene.Add("selector");
        Selector.Rect = new Rect(0, 0, Scene.Width, Scene.Height);
        PlayGround = scene.Add("playGround");
        PlayGround.Rect = new Rect(0, 0, Scene.Width, Scene.Height);
        Dialogs = scene.Add("dialogs");
        Dialogs.Rect = new Rect(0, 0, Scene.Width, Scene.Height);
        Dialogs.Layer = "Dialogs";
        Alerts = scene.Add("alerts");
        Alerts.Rect = new Rect(0, 0, Scene.Width, Scene.Height);
        Alerts.Layer = "Alerts";
    }

    public Scene Scene { get; }
    public Element TransportObject { get; }
    public Element ControllerObject { get; }

    /// <summary>The lobby view.</summary>
    public Element Selector { get; }

    /// <summary>The table view.</summary>
    public Element PlayGround { get; }

    /// <summary>Dialogs shared by both views.</summary>
    public Element Dialogs { get; }

    /// <summary>The error dialog and the status bar, above everything.</summary>
    public Element Alerts { get; }

    public Session.Transport Transport => TransportObject.Get<Session.Transport>();
}

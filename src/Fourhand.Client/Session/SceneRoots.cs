using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>The objects every view reaches: the transport object, the controller object and the two views.</summary>
public sealed class SceneRoots
{
    /// <summary>Drawing layers from bottom to top.</summary>
    public static readonly string[] LayerOrder =
        [Engine.Scene.DefaultLayer, "Table", "Piles", "Move1", "Move2", "Move3", "Move4", "Hand", "Seats", "Header", "Dialogs", Results, Questions, "Alerts"];

    /// <summary>The layer of the results the player must see: above the panels he opens himself.</summary>
    public const string Results = "Results";

    /// <summary>The layer of the questions whose countdown runs: above every other dialog and panel of a view.</summary>
    public const string Questions = "Questions";

    private readonly List<Action> wiring = [];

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

    public Transport Transport => TransportObject.Get<Transport>();

    /// <summary>Wiring that needs what a view built later reaches; it runs once every view stands.</summary>
    public void Then(Action wire) => wiring.Add(wire);

    /// <summary>Every view stands: the wiring left for it runs.</summary>
    public void Wire()
    {
        foreach (var w in wiring) w();
        wiring.Clear();
    }
}

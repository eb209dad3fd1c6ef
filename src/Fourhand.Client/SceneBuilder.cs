using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Lobby;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client;

/// <summary>Builds the one scene: layout and wiring, subsystem by subsystem.</summary>
public static class SceneBuilder
{
    /// <summary>Drawing layers from bottom to top.</summary>
    public static readonly string[] LayerOrder =
        [Scene.DefaultLayer, "Table", "Piles", "Move1", "Move2", "Move3", "Move4", "Hand", "Seats", "Header", "Dialogs", Results, Questions, "Alerts"];

    /// <summary>The layer of the results the player must see: above the panels he opens himself.</summary>
    public const string Results = "Results";

    /// <summary>The layer of the questions whose countdown runs: above every other dialog and panel of a view.</summary>
    public const string Questions = "Questions";

    public static Scene Build(Ports ports)
    {
        var scene = new Scene(ports);
        scene.Layers.Clear();
        scene.Layers.AddRange(LayerOrder);
        var roots = new SceneRoots(scene);
        SessionView.Build(roots);
        roots.Transport.events = EventFactory.GetEvent;
        LobbyView.Build(roots);
        TableView.Build(roots);
        CardsView.Build(roots);
        ScoringView.Build(roots);
        PlayView.Build(roots);
        SheetView.Build(roots);
        SettingsView.Build(roots);
        KeysView.Build(roots);
        SignalsView.Build(roots);
        roots.PlayGround.Hide();
        return scene;
    }
}

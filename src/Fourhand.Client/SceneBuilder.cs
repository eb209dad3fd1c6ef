/*
 * Assembles the scene in one pass: sets the layer order, lets each feature add its part through
 * one shared SceneRoots, then wires the whole and returns it.
 */
using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Lobby;
using Fourhand.Client.Scoring;
using Fourhand.Client.Session;
using Fourhand.Client.Table;

namespace Fourhand.Client;

/// <summary>Builds the one scene: each feature lays out its part and wires its own controllers, in this order.</summary>
public static class SceneBuilder
{
    public static Scene Build(Ports ports)
    {
        var scene = new Scene(ports);
        scene.Layers.Clear();
        scene.Layers.AddRange(SceneRoots.LayerOrder);
        var roots = new SceneRoots(scene);
        SessionView.Build(roots);
        // Hands over the method itself; nothing is looked up here.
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
        // Runs after all the Build calls, so it can count on what they added.
        roots.Wire();
        roots.PlayGround.Hide();
        return scene;
    }
}

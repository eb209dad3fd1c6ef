using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>What reaches the player beyond the picture: the turn alert on the window and the sounds.</summary>
internal static class SignalsView
{
    public static void Build(SceneRoots roots)
    {
        roots.ControllerObject.AddComponent(new TurnAlert());
        roots.ControllerObject.AddComponent(new SoundCues());
    }
}

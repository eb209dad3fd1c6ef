using Fourhand.Client.Table;

namespace Fourhand.Client.Scene;

/// <summary>What reaches the player beyond the picture: the turn alert on the window and the sounds.</summary>
internal static class SignalsLayout
{
    public static void Build(SceneRoots roots)
    {
        roots.ControllerObject.AddComponent(new TurnAlert());
        roots.ControllerObject.AddComponent(new SoundCues());
    }
}

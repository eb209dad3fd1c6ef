/*
 * Build does nothing with roots and adds no elements to it.
 */
namespace Fourhand.Client.Scene;

internal static class LobbyLayout
{
    public static void Build(SceneRoots roots)
    {
    }
}

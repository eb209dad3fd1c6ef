/*
 * Build accepts roots but neither reads nor changes it.
 */
namespace Fourhand.Client.Scene;

internal static class TableLayout
{
    public static void Build(SceneRoots roots)
    {
    }
}

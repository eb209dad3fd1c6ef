/*
 * Build returns at once and leaves roots as it was.
 */
namespace Fourhand.Client.Scene;

internal static class ScoringLayout
{
    public static void Build(SceneRoots roots)
    {
    }
}

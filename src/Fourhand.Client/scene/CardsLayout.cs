/*
 * Build has an empty body: it returns without touching roots.
 */
namespace Fourhand.Client.Scene;

internal static class CardsLayout
{
    public static void Build(SceneRoots roots)
    {
    }
}

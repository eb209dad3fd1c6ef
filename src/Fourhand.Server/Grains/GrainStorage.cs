namespace Fourhand.Server.Grains;

/// <summary>The name the game's grains store their state under: SQLite in the data folder, or the cluster's Redis.</summary>
internal static class GrainStorage
{
    public const string Name = "fourhand";
}

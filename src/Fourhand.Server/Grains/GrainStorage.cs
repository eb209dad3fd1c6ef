namespace Fourhand.Server.Grains;

/// <summary>The name the game's grains store their state under: SQLite in the data folder, or the cluster's Redis.</summary>
internal static class GrainStorage
{
    public const string Name = "fourhand";

    /// <summary>The store itself (the cluster's Redis), under the write-behind that the grains use.</summary>
    public const string Store = "fourhand-store";
}

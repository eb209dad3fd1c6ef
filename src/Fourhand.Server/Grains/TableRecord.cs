namespace Fourhand.Server.Grains;

/// <summary>A table as stored: its state, the settlements it still owes, its bots, who is at it.</summary>
public sealed class TableRecord
{
    public string? Table { get; set; }
    public List<Settlement> Owed { get; set; } = new();
    public List<long> Bots { get; set; } = new();
    /// <summary>The members' sessions and their players.</summary>
    public Dictionary<string, long> Members { get; set; } = new(StringComparer.Ordinal);
    public bool Closed { get; set; }
}

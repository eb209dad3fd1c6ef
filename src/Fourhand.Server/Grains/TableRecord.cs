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

    /// <summary>How many times the table has told the lobby of itself: the lobby knows an older word from a newer by it.</summary>
    public long Told { get; set; }

    /// <summary>
    /// Each member's latest action the table applied, with its answer, stored with the step that applied it: the
    /// same request repeated on any silo, after any death, gets that answer and changes nothing again.
    /// </summary>
    public Dictionary<string, AnsweredAction> Answered { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The move each member's answers last carried to him, so that his card for it counts wherever the table comes back.</summary>
    public Dictionary<string, long> Given { get; set; } = new(StringComparer.Ordinal);

    public TableRecord Copy() => new()
    {
        Table = Table,
        Owed = [.. Owed],
        Bots = [.. Bots],
        Members = new(Members, StringComparer.Ordinal),
        Closed = Closed,
        Told = Told,
        Answered = new(Answered, StringComparer.Ordinal),
        Given = new(Given, StringComparer.Ordinal),
    };
}

/// <summary>A request (the hash of its whole query) and what the table answered it.</summary>
public sealed record AnsweredAction(string Key, byte[] Chunk, string? Refusal, bool Member, bool ToLobby)
{
    public Grains.TableAnswer Answer() => new(Chunk, Refusal, Member, ToLobby);
}

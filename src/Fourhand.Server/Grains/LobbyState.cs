namespace Fourhand.Server.Grains;

/// <summary>The lobby as stored: the counters, the free bots, the open tables, the richest persons.</summary>
public sealed class LobbyState
{
    public long NextPlayer { get; set; } = 1;
    public int NextTable { get; set; } = 1;
    /// <summary>Where the block of player identifiers last taken ends: none below it is handed out again.</summary>
    public long NextPlayerBlock { get; set; }
    /// <summary>Where the block of table numbers last taken ends.</summary>
    public int NextTableBlock { get; set; }
    public int BotCount { get; set; }
    public List<long> FreeBots { get; set; } = new();
    /// <summary>Only in a lobby stored before its tables were kept apart (see <see cref="LobbyTables"/>); empty after.</summary>
    public List<TableListing> Tables { get; set; } = new();
    /// <summary>The richest persons, richest first; a few more than the list shows, so that one falling back is replaced.</summary>
    public List<RankEntry> Top { get; set; } = new();
}

/// <summary>The open tables as stored, apart from the counters: written a while after they change, together.</summary>
public sealed class LobbyTables
{
    public List<TableListing> Tables { get; set; } = new();
}

public sealed class TableListing
{
    public int Id { get; set; }
    public int Variant { get; set; }
    public int Stake { get; set; }
    public bool[] Taken { get; set; } = new bool[4];
    /// <summary>How many times the table had told the lobby of itself when it was last heard.</summary>
    public long Told { get; set; }
}

public sealed class RankEntry
{
    public long Id { get; set; }
    public string Token { get; set; } = "";
    public string FirstName { get; set; } = "";
    public string LastName { get; set; } = "";
    public int Chips { get; set; }
}

namespace Fourhand.Server.Grains;

/// <summary>A player as stored: chips, the daily bonus, the one seat he may hold, and the settlements applied.</summary>
public sealed class PlayerState
{
    public string Token { get; set; } = "";
    public string FirstName { get; set; } = "";
    public string LastName { get; set; } = "";
    public int Chips { get; set; }
    public int Played { get; set; }
    public bool IsBot { get; set; }
    /// <summary>Day of the unbroken daily-bonus series, counted from 0.</summary>
    public int BonusDay { get; set; }
    public DateOnly? LastBonusDate { get; set; }
    public DateOnly? LastTopUpDate { get; set; }
    /// <summary>Every chip this player was ever given (start capital, bonuses, bot funds): the sum over all players is what may exist.</summary>
    public long Granted { get; set; }
    /// <summary>The table whose seat he holds; one at a time.</summary>
    public int? Seat { get; set; }
    /// <summary>The table he created last; he may create another once it has closed.</summary>
    public int? Created { get; set; }
    /// <summary>His session; a new first request ends it.</summary>
    public string? Session { get; set; }
    /// <summary>The latest settlements applied, newest last; one is applied once however often it arrives.</summary>
    public List<Guid> Applied { get; set; } = new();
}

namespace Fourhand.Server.Store;

/// <summary>A player as the server keeps it; the one in-memory copy of a row of the players table.</summary>
public sealed class PlayerRecord
{
    public long Id { get; init; }
    public required string Token { get; init; }
    public string FirstName { get; set; } = "";
    public string LastName { get; set; } = "";
    public int Chips { get; set; }
    public int Played { get; set; }
    public bool IsBot { get; init; }
    /// <summary>Day of the unbroken daily-bonus series, counted from 0.</summary>
    public int BonusDay { get; set; }
    public DateOnly? LastBonusDate { get; set; }
    public DateOnly? LastTopUpDate { get; set; }

    public string PhotoPath => "/photo/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    public Wire.PlayerInfo Info => new(FirstName, LastName, PhotoPath, (int)Id);
}

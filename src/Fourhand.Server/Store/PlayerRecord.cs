namespace Fourhand.Server.Store;

/// <summary>A player as a table or a session holds him: his player grain's card, with the chips the table moves.</summary>
public sealed class PlayerRecord
{
    public long Id { get; init; }
    public required string Token { get; init; }
    public string FirstName { get; set; } = "";
    public string LastName { get; set; } = "";
    public int Chips { get; set; }
    public int Played { get; set; }
    public bool IsBot { get; init; }

    public string PhotoPath => "/photo/" + Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";

    public Wire.PlayerInfo Info => new(FirstName, LastName, PhotoPath, (int)Id);

    /// <summary>128 random bits as 32 hex digits.</summary>
    public static string NewToken() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
}

using Fourhand.Server.Rules;
using Fourhand.Server.Store;

namespace Fourhand.Server.Game;

/// <summary>A card in a hand: its face, its identifier for this deal and its hand place.</summary>
public sealed record HandCard(Card Face, int Id, int Place);

public sealed class Seat(int number)
{
    public int Number { get; } = number;
    public PlayerRecord? Player { get; set; }
    /// <summary>The person's session; null for a bot or for a person whose session ended during a game.</summary>
    public Session? Session { get; set; }
    public bool IsBot { get; set; }
    public bool Confirmed { get; set; }
    public List<HandCard> Hand { get; } = new();
    public int Tricks { get; set; }
    public bool Raised { get; set; }
    public bool DealtNoQueens { get; set; }
    /// <summary>Gave the game up: leaves once it is settled.</summary>
    public bool LeavesAfterGame { get; set; }

    public bool IsEmpty => Player is null;
    public bool IsPerson => Player is not null && !IsBot;

    public void Clear()
    {
        Player = null;
        Session = null;
        IsBot = false;
        Confirmed = false;
        Hand.Clear();
        Tricks = 0;
        Raised = false;
        DealtNoQueens = false;
        LeavesAfterGame = false;
    }
}

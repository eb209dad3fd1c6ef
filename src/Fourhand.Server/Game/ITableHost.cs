using Fourhand.Server.Store;
using Fourhand.Server.Wire;

namespace Fourhand.Server.Game;

/// <summary>What a table needs from the world around it: the lobby, the bots and the bank.</summary>
public interface ITableHost
{
    void ToLobby(WireEvent e);
    PlayerRecord TakeBot(int minChips);
    void ReturnBot(PlayerRecord bot);
    /// <summary>Tops a bot up so that it can go on playing for the stake.</summary>
    void FundBot(PlayerRecord bot, int minChips);
    void Settle(IReadOnlyList<ChipChange> changes);
    /// <summary>The session left the table for the lobby: give it the lobby entry.</summary>
    void EnterLobby(Session session);
    void Closed(Table table);
    /// <summary>Whether the player holds a seat at a table other than <paramref name="here"/> (one seat per player).</summary>
    bool SeatedElsewhere(PlayerRecord player, Table here);
}

/// <summary>A change of a player's chips a game makes; the player counts a game played when so marked.</summary>
public readonly record struct ChipChange(PlayerRecord Player, int Delta, bool GamePlayed);

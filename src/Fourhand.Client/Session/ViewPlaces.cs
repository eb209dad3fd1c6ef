using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>The room on the two views that one feature leaves free and another lays out in.</summary>
public static class ViewPlaces
{
    /// <summary>Free room near the table's centre for the four table places, the stake, the last trick and the game's result.</summary>
    public static readonly Rect CentreArea = new(440, 186, 400, 254);

    /// <summary>Free room for each seat's trick pile, by place (bottom, left, top, right).</summary>
    public static readonly Rect[] PileAreas =
    [
        new(400, 452, 110, 88),
        new(56, 356, 110, 88),
        new(400, 84, 110, 88),
        new(1114, 356, 110, 88),
    ];

    /// <summary>Free room at the right of the table header, left of the chat and exit controls: the score.</summary>
    public static readonly Rect TableHeaderReserve = new(820, 8, 180, 48);

    /// <summary>Free room at the right of the lobby header for the top-players button.</summary>
    public static readonly Rect LobbyHeaderReserve = new(900, 12, 100, 48);
}

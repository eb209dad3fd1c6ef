using Fourhand.Client.Scene;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>Draws a played card on the table place of the seat that played it.</summary>
public sealed class CardMovedGController : Component
{
    /// <summary>The table places in seat order: element spot - 1 faces seat spot.</summary>
    public List<Element> moves = [];

    /// <summary>Drawing layers by position in a trick; a later entry lies on top.</summary>
    public List<string> sortingLayers = [];

    public List<Element> GetMoves() => moves;
    public List<string> GetSortingLayers() => sortingLayers;

    public void ClearMoves()
    {
        foreach (var m in moves) m.Hide();
    }

    public void SetData(DataObject data)
    {
        if (data.position == 1) ClearMoves();
        var place = moves[data.spot - 1];
        place.Show();
        place.Picture = Element.Get<CardGivenPController>().cardSprites[data.deck - 1];
        place.Layer = sortingLayers[data.position - 1];
    }
}

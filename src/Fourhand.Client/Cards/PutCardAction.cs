using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>The play control of one hand place.</summary>
public sealed class PutCardAction : Component, ITapHandler, IPlayable
{
    public Element transport = null!;
    public Element gameController = null!;
    public int card;
    public bool canMove;

    public void SetCanMove(bool cm) => canMove = cm;

    bool IPlayable.Playable => canMove;
    public void SetCard(int cardId) => card = cardId;

    public void OnTap()
    {
        if (!canMove) return;
        transport.Get<Transport>().SetActionParams(new ActionParams().Add("card", card).Add("action", "putCard"));
        // The card sets off at the tap, not when the request leaves: it lies on the table, marked, till the server's word.
        gameController.Get<CardMovedGController>().Pending(Element);
        Element.Hide();
        // One card per turn: nothing stays playable until the server allows places again.
        HandPlaces.ResetAfterPlay(gameController);
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// The hand place the player gave away in an exchange, between his tap and the server's word: it
/// leaves the hand at the tap; refused, the card comes back, as a refused card to play does.
/// </summary>
public sealed class GivenAway : Component, IRefusalListener, IRoundStart
{
    private Element? place;

    public void Give(Element handPlace)
    {
        handPlace.Hide();
        place = handPlace;
    }

    /// <summary>The server took it (or the deal it was given from is over): it stays out of the hand.</summary>
    public void Taken() => place = null;

    public void Refused()
    {
        place?.Show();
        place = null;
    }

    public void RoundStarted() => Taken();
}

/*
 * On a tap, hides the element that carries it, then hands the "noLadies" action to the Transport
 * found on the transport element.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>Declares a hand without queens, once.</summary>
public sealed class NoLadiesAction : Component, ITapHandler
{
    public Element transport = null!;

    public void OnTap()
    {
        Element.Hide();
        transport.Get<Transport>().SetActionParams(ActionParams.Action("noLadies"));
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>A free-seat button: a tap asks for the seat the server last offered through it.</summary>
public sealed class SeizeSpotAction : Component, ITapHandler
{
    public Element transport = null!;
    public int spot;

    public void OnTap() =>
        transport.Get<Transport>().SetActionParams(new ActionParams().Add("spot", spot).Add("action", "seizeSpot"));
}

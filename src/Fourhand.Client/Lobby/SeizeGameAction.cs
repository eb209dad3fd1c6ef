using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>
/// A seat button of a table card: asks for a free seat. The lobby stays shown; the table view
/// comes with the server's answer, and so does a refusal.
/// </summary>
public sealed class SeizeGameAction : Component, ITapHandler
{
    public Element transport = null!;
    public Element selector = null!;
    public Element playGround = null!;
    public int gameId;
    public int spotId;
    public bool seized;

    public void SetSeized(bool s) => seized = s;
    public void SetGameId(int gId) => gameId = gId;
    public void SetSpotId(int sId) => spotId = sId;
    public int GetSpotId() => spotId;

    public void OnTap()
    {
        if (seized) return;
        var t = transport.Get<Transport>();
        t.SetActionParams(new ActionParams().Add("password", "").Add("spot", spotId).Add("action", "seizeGame"));
        t.SetGameId(gameId.ToString(CultureInfo.InvariantCulture));
    }
}

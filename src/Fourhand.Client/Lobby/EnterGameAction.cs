using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>The enter button of a table card: asks for the table and shows the table view at once.</summary>
public sealed class EnterGameAction : Component, ITapHandler
{
    public Element transport = null!;
    public Element selector = null!;
    public Element playGround = null!;
    public int gameId;

    public void SetGameId(int gId) => gameId = gId;

    // Whether the table still exists or has room is the server's to say.
    public void OnTap() => Enter(transport, gameId, selector, playGround);

    /// <summary>Queues enterGame for the table, which the queued request and every later one carry.</summary>
    internal static void Enter(Element transport, int game, Element selector, Element playGround)
    {
        var t = transport.Get<Transport>();
        t.SetActionParams(new ActionParams().Add("password", "").Add("action", "enterGame"));
        t.SetGameId(game.ToString(CultureInfo.InvariantCulture));
        selector.Hide();
        playGround.Show();
    }
}

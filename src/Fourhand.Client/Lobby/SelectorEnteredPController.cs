using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

public sealed class SelectorEnteredP : EventTo<SelectorEnteredPController>;

/// <summary>Puts the player into the lobby: new session identifiers, the header redrawn, the list emptied.</summary>
public sealed class SelectorEnteredPController : Component, IDataController
{
    public Element image = null!;
    public Element nameText = null!;
    public Element glassText = null!;
    public Element playersText = null!;
    public Element playerInfoPlayed = null!;
    public Element playerInfoGlass = null!;
    public Element transport = null!;
    public Element selector = null!;
    public Element playGround = null!;

    public void SetData(DataObject data)
    {
        // The server sends the open tables again after this event; the old list must not mix with them.
        Element.Get<GameCreatedAController>().ClearGames();

        var t = transport.Get<Transport>();
        t.SetSessionId(data.sessionId);
        t.SetPlayerId(data.playerId);
        t.SetGameId(data.gameId);

        nameText.Text = data.player.first_name + " " + data.player.last_name;
        glassText.Text = Plain(data.glass);
        playersText.Text = "Онлайн: " + Plain(data.players);
        playerInfoPlayed.Text = "Игры: " + Plain(data.played);
        playerInfoGlass.Text = "Фишки: " + Plain(data.glass);

        selector.Show();
        playGround.Hide();

        StartRoutine(AvatarLoader.ImageLoad(Scene, data.player.photo_50, image));
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}

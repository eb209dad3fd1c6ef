/*
 * Puts the player at a table when the GameEnteredP event arrives. The controller's SetData first
 * clears what an earlier table left, then stores the session, player and game identifiers in
 * Transport, fills the header and swaps the selector for the playground. Start blanks the name,
 * chips and games texts; the stake and trump texts stay as built until SetData writes them.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class GameEnteredP : EventTo<GameEnteredPController>;

/// <summary>The player is at a table: the session identifiers, the table view and its header.</summary>
public sealed class GameEnteredPController : Component, IDataController
{
    public Element image = null!;
    public Element nameText = null!;
    public Element glassText = null!;
    public Element playerInfoPlayed = null!;
    public Element playerInfoGlass = null!;
    public Element transport = null!;
    public Element selector = null!;
    public Element playGround = null!;
    public Element stakeText = null!;
    public Element trumpText = null!;

    public override void Start()
    {
        nameText.Text = "";
        glassText.Text = "";
        playerInfoPlayed.Text = "";
        playerInfoGlass.Text = "";
    }

    public void SetData(DataObject data)
    {
        // A table entered shows that table only: nothing of the one before may stay on screen.
        Element.TryGet<TableReset>()?.Clear();
        var t = transport.Get<Transport>();
        t.sessionId = data.sessionId;
        t.playerId = data.playerId;
        t.gameId = Number(data.game);
        nameText.Text = data.player.first_name + " " + data.player.last_name;
        glassText.Text = Number(data.glass);
        playerInfoPlayed.Text = "Игры: " + Number(data.played);
        playerInfoGlass.Text = "Фишки: " + Number(data.glass);
        selector.Hide();
        playGround.Show();
        stakeText.Text = "Ставка: " + Number(data.stake);
        Element.TryGet<ITableStake>()?.SetTableStake(data.stake);
        // Variant 1 names clubs; any other value, 0 included, names diamonds.
        trumpText.Text = data.variant == 1 ? "Козырь: крести" : "Козырь: буби";
        // The picture loads in a routine of its own, so the header texts and the table don't wait
        // for it.
        StartRoutine(ImageLoad(data.player.photo_50));
    }

    public System.Collections.IEnumerator ImageLoad(string url) => AvatarLoader.ImageLoad(Scene, url, image);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

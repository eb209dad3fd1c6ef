using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

public sealed class ConfirmSpotAbilityP : EventTo<ConfirmSpotAbilityPController>;

/// <summary>The server asks the seated player to confirm: the dialog shows his partner and both opponents.</summary>
public sealed class ConfirmSpotAbilityPController : Component, IDataController
{
    public Element nameCoplayer = null!;
    public Element glassCoplayer = null!;
    public Element playedCoplayer = null!;
    public Element photoCoplayer = null!;
    public List<Element> networkCoplayer = [];
    public Element nameEnemy1 = null!;
    public Element glassEnemy1 = null!;
    public Element playedEnemy1 = null!;
    public Element photoEnemy1 = null!;
    public List<Element> networkEnemy1 = [];
    public Element nameEnemy2 = null!;
    public Element glassEnemy2 = null!;
    public Element playedEnemy2 = null!;
    public Element photoEnemy2 = null!;
    public List<Element> networkEnemy2 = [];
    public Element confirmDialog = null!;
    public Picture okNetwork = null!;
    public Picture notokNetwork = null!;
    public Element leaveGameButton = null!;

    /// <summary>The dialog's plain hint, and in its place the summary of the game just ended.</summary>
    public Element hint = null!;
    public Element lastGame = null!;

    public void SetData(DataObject data)
    {
        confirmDialog.Show();
        // The game just ended is told beside the question, so its panel has been seen when it goes.
        if (Element.TryGet<IGameResult>() is { Open: true } over)
        {
            lastGame.Text = over.Summary;
            over.Close();
        }
        else lastGame.Text = "";
        lastGame.SetShown(lastGame.Text.Length > 0);
        hint.SetShown(!lastGame.Shown);
        leaveGameButton.Get<ConfirmLeaveGameAction>().StartTimer();
        var (partner, enemy1, enemy2) = Around(data.spot);
        var spots = Element.Get<SpotSeizedGController>();
        Fill(spots, partner, nameCoplayer, glassCoplayer, playedCoplayer, photoCoplayer, networkCoplayer);
        Fill(spots, enemy1, nameEnemy1, glassEnemy1, playedEnemy1, photoEnemy1, networkEnemy1);
        Fill(spots, enemy2, nameEnemy2, glassEnemy2, playedEnemy2, photoEnemy2, networkEnemy2);
    }

    /// <summary>The partner sits two seats on; the opponents are the other two, the lower seat first.</summary>
    public static (int partner, int enemy1, int enemy2) Around(int own) => own switch
    {
        1 => (3, 2, 4),
        2 => (4, 1, 3),
        3 => (1, 2, 4),
        4 => (2, 1, 3),
        _ => throw new ArgumentOutOfRangeException(nameof(own), own, "a seat is 1 to 4"),
    };

    private void Fill(SpotSeizedGController spots, int seat, Element name, Element glass, Element played,
        Element photo, List<Element> bars)
    {
        var spot = spots.Spot(seat);
        var d = spot.GetData() ?? throw new InvalidOperationException("seat " + seat.ToString(CultureInfo.InvariantCulture) + " has never been taken");
        name.Text = d.player.first_name;
        // As they stand now: a game just played has changed both since the seat was taken.
        glass.Text = "Фишки: " + spot.glass.ToString(CultureInfo.InvariantCulture);
        played.Text = "Игр: " + spot.played.ToString(CultureInfo.InvariantCulture);
        StartRoutine(ImageLoad(d.player.photo_50, photo));
        // Drawn once: the dialog shows the age as it stood when it opened.
        NetworkBars.Draw(bars, spot.GetSpotTime(), okNetwork, notokNetwork);
    }

    public System.Collections.IEnumerator ImageLoad(string url, Element image) => AvatarLoader.ImageLoad(Scene, url, image);
}

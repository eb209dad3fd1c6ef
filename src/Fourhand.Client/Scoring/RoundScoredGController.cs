/*
 * Shows the result of a finished round and takes it away again after a set time. SetData fills the
 * dialog and starts the countdown; Hold stops it and keeps the time left, Resume shows the dialog
 * and counts on, and Close ends it early. A single routine handle and the closing time are shared
 * by these methods, so a new countdown has to go through CloseIn.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class RoundScoredG : EventTo<RoundScoredGController>;

/// <summary>The round result dialog: rows 1 and 2 are the first side, rows 3 and 4 the second.</summary>
public sealed class RoundScoredGController : Component, IHeldResult, IDataController
{
    public Element player1Name = null!, player2Name = null!, player3Name = null!, player4Name = null!;
    public Element player1Score = null!, player2Score = null!, player3Score = null!, player4Score = null!;
    public Element player1Total = null!, player2Total = null!, player3Total = null!, player4Total = null!;
    public Element player1Photo = null!, player2Photo = null!, player3Photo = null!, player4Photo = null!;
    public Element gainDialog = null!;

    /// <summary>The result stays this long in sight unless the player closes it first.</summary>
    public const double ShownFor = 8;

    /// <summary>A result that comes back after stepping aside stays at least this long.</summary>
    public const double ShownAgainFor = 3;

    private RoutineHandle? closing;
    /// <summary>
    /// closesAt is a reading of the scene clock, leftWhenHeld a length in seconds.
    /// </summary>
    private double closesAt, leftWhenHeld;

    /// <summary>The last round's result, for the game's end.</summary>
    public DataObject? Last { get; private set; }

    public Element ResultPanel => gainDialog;
    public bool Held { get; private set; }
    public int Given { get; private set; }

    public void SetData(DataObject data)
    {
        // Close leaves Last alone, because GameOver.Completed reads it after the dialog has been
        // closed.
        Last = data;
        Given++;
        Held = false;
        gainDialog.Show();
        CloseIn(ShownFor);
        player1Name.Text = data.player1.first_name;
        player2Name.Text = data.player2.first_name;
        player3Name.Text = data.player3.first_name;
        player4Name.Text = data.player4.first_name;
        // Partners share their side's figures, so one string serves two rows.
        var score1 = data.score1.ToString(CultureInfo.InvariantCulture);
        var score2 = data.score2.ToString(CultureInfo.InvariantCulture);
        player1Score.Text = score1;
        player2Score.Text = score1;
        player3Score.Text = score2;
        player4Score.Text = score2;
        var total1 = DefineTotal(data.total1, data.total2);
        var total2 = DefineTotal(data.total2, data.total1);
        player1Total.Text = total1;
        player2Total.Text = total1;
        player3Total.Text = total2;
        player4Total.Text = total2;
        ImageLoad(data.player1.photo_50, player1Photo);
        ImageLoad(data.player2.photo_50, player2Photo);
        ImageLoad(data.player3.photo_50, player3Photo);
        ImageLoad(data.player4.photo_50, player4Photo);
    }

    /// <summary>The result has been told elsewhere (the game's end holds it): it goes.</summary>
    public void Close()
    {
        // Without this the old countdown would still run and could hide a later result.
        StopRoutine(closing);
        Held = false;
        gainDialog.Hide();
    }

    public void Hold(bool away)
    {
        // Only the first Hold measures the time left; a second one, measured later, would shrink
        // it. It may still hide the panel if away is now true.
        if (!Held)
        {
            StopRoutine(closing);
            leftWhenHeld = Math.Max(0, closesAt - Scene.Clock.Now);
            Held = true;
        }
        if (away) gainDialog.Hide();
    }

    public void Resume()
    {
        Held = false;
        gainDialog.Show();
        // Shown at 100, the result is due to close at 108. Held at 101 it has 7 seconds left and
        // gets 7; held at 106 it has 2 left and gets 3.
        CloseIn(Math.Max(ShownAgainFor, leftWhenHeld));
    }

    private void CloseIn(double seconds)
    {
        // Replaces the running countdown, so at most one is pending.
        StopRoutine(closing);
        closesAt = Scene.Clock.Now + seconds;
        closing = StartRoutine(CloseLater(seconds));
    }

    private System.Collections.IEnumerator CloseLater(double seconds)
    {
        yield return new WaitSeconds(seconds);
        gainDialog.Hide();
    }

    /// <summary>
    /// Tells one side's game points as text; call it with the arguments swapped for the other side.
    /// Both zero is tested first, since 0 against 0 has its own word: 0 and 2 gives "0", 2 and 0
    /// gives "+2", -1 gives "списали".
    /// </summary>
    public static string DefineTotal(int total, int oponentTotal)
    {
        if (total == 0 && oponentTotal == 0) return "яйца";
        if (total == -1) return "списали";
        if (total == 0) return "0";
        return "+" + total.ToString(CultureInfo.InvariantCulture);
    }

    public void ImageLoad(string url, Element image) => StartRoutine(AvatarLoader.ImageLoad(Scene, url, image));
}

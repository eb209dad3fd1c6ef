using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

/// <summary>
/// A raise control: keeps the raise terms the server last offered and opens the raise dialog,
/// or tells a player without enough chips that he cannot raise.
/// </summary>
public sealed class ShowRaiseStakeController : Component, ITapHandler
{
    public const string NotEnoughChips = "Недостаточно фишек.";

    public Element raiseStakeDialog = null!;
    public Element simpleErrorDialog = null!;
    public Element simpleErrorText = null!;
    public Element bonusLabel = null!;
    public Element doubleTimeLabel = null!;
    public Element partnerRaisedDialog = null!;

    /// <summary>1 while the bonus applies (amounts count ten-fold).</summary>
    public int bonus;
    public int doubleTime;

    /// <summary>Below 0 when the player's chips cannot cover a raise.</summary>
    public int rating;

    public void SetData(DataObject data)
    {
        bonus = data.bonus;
        doubleTime = data.doubleTime;
        rating = data.rating;
    }

    public int GetBonus() => bonus;
    public int GetDoubleTime() => doubleTime;

    public void OnTap()
    {
        partnerRaisedDialog.Hide();
        if (rating < 0)
        {
            simpleErrorDialog.Show();
            simpleErrorText.Text = NotEnoughChips;
            return;
        }
        raiseStakeDialog.Show();
        bonusLabel.SetShown(bonus == 1);
        doubleTimeLabel.SetShown(doubleTime > 0);
    }
}

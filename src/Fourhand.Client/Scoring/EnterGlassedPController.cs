using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Scoring;

public sealed class EnterGlassedP : EventTo<EnterGlassedPController>;

/// <summary>Chips granted on entry: the daily bonus dialog with the new balance and the day of the series.</summary>
public sealed class EnterGlassedPController : Component, IDataController
{
    public Element glassDialog = null!;
    public Element profileGlass = null!;

    /// <summary>One background per day of the series, day 0 first.</summary>
    public List<Element> glassBgs = [];

    public void SetData(DataObject data)
    {
        glassDialog.Show();
        profileGlass.Text = data.glass.ToString(CultureInfo.InvariantCulture);
        foreach (var bg in glassBgs) bg.Hide();
        // A day the list has no background for fails here, after the dialog is up, and is reported.
        glassBgs[data.day].Show();
    }
}

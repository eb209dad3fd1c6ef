/*
 * Opens each dialog listed in the Dialogs table directly on a started test scene, then checks that
 * every closing control and key listed for it takes it away. Each attempt gets a scene of its own,
 * since a dialog that has gone cannot be closed a second time. The same table drives the check
 * that no dialog is open at the start. The remaining tests read the scene's elements by path to
 * check the key caps, the first screen and the help list.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.SceneCore;

/// <summary>Every dialog the player can be shown goes away by each of its closing controls and by its keys.</summary>
public class DialogCloseTests
{
    /// <summary>A tap on the dimmed table beside the panel, where the small information dialogs close.</summary>
    private const string Beside = "(beside)";

    /// <summary>
    /// Shared by the rows whose dialogs must go on either key; rows with other keys spell out their
    /// own.
    /// </summary>
    private static readonly Key[] OkKeys = [Key.Back, Key.Enter];

    /// <summary>
    /// A row holds whether the scene starts at a table, the dialog's full path, its closers as
    /// paths below the dialog (or Beside), and its keys. An empty key list, as for giveUpDialog,
    /// means that only the controls are tried.
    /// </summary>
    public static TheoryData<bool, string, string[], Key[]> Dialogs => new()
    {
        { true, "playGround/gainDialog", ["panel/close", "panel/ok"], OkKeys },
        { true, "playGround/gameOver", ["close", "ok"], OkKeys },
        { true, "playGround/giveUpDialog", ["panel/stay"], [] },
        { true, "playGround/simpleErrorDialog", ["panel/close", "panel/ok"], OkKeys },
        { true, "playGround/partnerRaisedDialog", ["panel/close", "panel/skip"], [Key.Back, Key.No] },
        { true, "playGround/raiseStakeDialog", ["panel/close", "panel/cancel"], [Key.Back] },
        { true, "playGround/scoreSheetDialog", ["panel/close", "panel/ok"], OkKeys },
        { true, "playGround/playerInfoDialog", [Beside, "panel/close", "panel/ok"], OkKeys },
        { true, "playGround/seat2/infoDialog", [Beside, "panel/close", "panel/ok"], OkKeys },
        { true, "playGround/messageDialog", ["panel/close"], [Key.Back] },
        { true, "dialogs/helpDialog", ["panel/close", "panel/ok"], OkKeys },
        { true, "alerts/errorDialog", ["panel/close", "panel/ok"], OkKeys },
        { false, "alerts/quitDialog", ["panel/stay"], [Key.Back] },
        { false, "selector/playerInfoDialog", ["panel/close", "panel/ok"], OkKeys },
        { false, "selector/createTableDialog", ["panel/close", "panel/cancel"], [Key.Back] },
        { false, "selector/settingsDialog", ["panel/close", "panel/cancel"], [Key.Back] },
        { false, "dialogs/simpleErrorDialog", ["panel/close", "panel/ok"], OkKeys },
        { false, "dialogs/glassDialog", ["panel/close", "panel/ok"], OkKeys },
        { false, "dialogs/ratingDialog", ["panel/close"], [Key.Back] },
    };

    private static TestScene Opened(bool atTable, string dialog)
    {
        var s = TestScene.Start(atTable: atTable);
        s.E(dialog).Show();
        // Lets one frame pass, so that input meets the dialog as it stands after a frame and not
        // just after Show.
        s.Scene.Frame();
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lobby_or_table_just_entered_has_no_dialog_open(bool atTable)
    {
        var s = TestScene.Start(atTable: atTable);
        Assert.Null(s.Scene.TopDialogPanel());
        // Walks all rows whatever their first cell says, so the dialogs of the table are looked up
        // in the lobby too, and the other way round.
        foreach (var row in Dialogs) Assert.False(s.Shown((string)row[1]), row[1] + " is open");
    }

    [Theory, MemberData(nameof(Dialogs))]
    public void A_dialog_goes_by_each_of_its_closing_controls_and_keys(bool atTable, string dialog, string[] closers, Key[] keys)
    {
        foreach (var closer in closers)
        {
            var s = Opened(atTable, dialog);
            if (closer == Beside)
            {
                // There is no control to name here, so the pointer goes down and up at one point 8
                // units in from the scene's edges, clear of the panel.
                s.Scene.PointerDown(8, Engine.Scene.Height - 8);
                s.Scene.PointerUp(8, Engine.Scene.Height - 8);
                s.Scene.Frame();
            }
            else s.Tap(dialog + "/" + closer);
            Assert.False(s.Shown(dialog), closer + " left " + dialog + " open");
        }
        foreach (var key in keys)
        {
            var s = Opened(atTable, dialog);
            // The key must be reported as taken as well as close the dialog, and must leave
            // nothing in Queued.
            Assert.True(s.Key(key), key + " was not taken in " + dialog);
            Assert.False(s.Shown(dialog), key + " left " + dialog + " open");
            Assert.Empty(s.Queued);
        }
    }

    [Fact]
    public void Every_control_a_dialogs_keys_press_shows_its_key_on_a_cap()
    {
        var s = TestScene.Start();
        var keyed = s.Scene.All.Select(e => e.TryGet<DialogKeys>()).OfType<DialogKeys>().ToList();
        // Guards the loops below: with few or no dialogs found they would pass without having
        // checked anything.
        Assert.True(keyed.Count > 15, keyed.Count + " dialogs with keys");
        foreach (var keys in keyed)
            foreach (var control in new[] { keys.main, keys.yes, keys.no, keys.close }.OfType<Element>())
            {
                // The cap is a child of the control named keyHint. OfType above drops the slots a
                // dialog leaves null; a missing cap comes back as null, fails the pattern and is
                // reported with the control's path.
                var cap = s.Scene.TryFind(control.Path + "/keyHint");
                Assert.True(cap is { Text: "Enter" or "Y" or "N" or "Esc" }, control.Path + " shows no key");
            }
    }

    [Fact]
    public void Before_the_first_answer_only_the_name_question_shows_over_the_lobby_and_every_layer_named_is_drawn()
    {
        var s = TestScene.Fresh();
        Assert.True(s.Shown("alerts/loginDialog"));
        Assert.True(s.Shown("selector"));
        Assert.False(s.Shown("playGround"));
        // An element of a layer the drawing order lacks would be drawn beneath everything.
        Assert.All(s.Scene.All, e => Assert.Contains(e.EffectiveLayer, s.Scene.Layers));
    }

    [Fact]
    public void The_keys_of_the_table_are_written_on_their_places_and_the_help_lists_every_key()
    {
        var s = TestScene.Start();
        for (var n = 1; n <= 8; n++) Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Text("playGround/hand/card" + n + "/keyHint"));
        Assert.Equal("C", s.Text("playGround/header/messageButton/keyHint"));
        // The help has to be opened first, because the list below takes only elements shown in the
        // tree.
        s.Key(Key.Help);
        const string help = "dialogs/helpDialog/panel/";
        string[] keys = ["1 … 8", "← →  Enter", "Y  Д", "N  Н", "Enter", "Esc", "Tab", "C", "S", "L", "F1"];
        var listed = s.Scene.All.Where(e => e.Path.StartsWith(help + "key", StringComparison.Ordinal) && e.ShownInTree).ToList();
        Assert.All(keys, k => Assert.Contains(listed, e => e.Text == k));
        // Key and meaning are paired by path: the text for panel/key3 is sought at panel/meaning3,
        // so renaming one side alone breaks the pair.
        Assert.All(listed, e => Assert.False(string.IsNullOrEmpty(s.Text(e.Path.Replace("/key", "/meaning", StringComparison.Ordinal)))));
    }
}

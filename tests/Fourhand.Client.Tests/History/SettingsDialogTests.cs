/*
 * Drives the lobby's settings dialog through its controls and compares what it shows with what the
 * settings store holds. Lobby opens the dialog on a fresh scene and Fill overwrites its two text
 * fields; the tests then save by Enter or the save button, or cancel. A save checks the fields
 * first, and on bad input it neither closes the dialog nor writes anything. A good save stores the
 * choices together and applies sound and window size at once, while a new name waits for a later
 * session.
 */
using Fourhand.Client.Lobby;
using Fourhand.Client.Engine;
using Fourhand.Client.Tests.Harness;

namespace Fourhand.Client.Tests.History;

public class SettingsDialogTests
{
    private const string Panel = "selector/settingsDialog/panel";

    private static TestScene Lobby()
    {
        var s = TestScene.Start(atTable: false);
        s.Tap("selector/header/settingsButton");
        Assert.True(s.Shown("selector/settingsDialog"));
        return s;
    }

    /// <summary>
    /// Sets the text of the fields directly, replacing what was there, where typing would add to
    /// it.
    /// </summary>
    private static void Fill(TestScene s, string name, string server)
    {
        s.E(Panel + "/name").Input!.Text = name;
        s.E(Panel + "/server").Input!.Text = server;
    }

    [Fact]
    public void Saved_settings_are_kept_and_shown_again_on_the_next_opening()
    {
        var s = Lobby();
        Assert.Equal("Оля", s.E(Panel + "/name").Input!.Text);
        Assert.Equal(TestScene.BaseUrl, s.E(Panel + "/server").Input!.Text);
        Assert.Equal("Звук включён", s.Text(Panel + "/sound"));
        Assert.Equal("Сеансы не записываются", s.Text(Panel + "/record"));

        // The address is filled in with a slash at its end and stored without it, so the value
        // read back below differs from this one.
        Fill(s, "Борис", "https://cards.example.org/");
        s.Tap(Panel + "/sound");
        s.Tap(Panel + "/record");
        s.Tap(Panel + "/size3");
        s.Key(Key.Enter);

        Assert.False(s.Shown("selector/settingsDialog"));
        Assert.Equal("Борис", s.Settings.Get("playerName"));
        Assert.Equal("https://cards.example.org", s.Settings.Get("baseURL"));
        Assert.Equal("off", s.Settings.Get("sound"));
        Assert.Equal("on", s.Settings.Get(SettingsDialog.RecordKey));
        Assert.False(s.Scene.SoundOn);
        Assert.Equal("1600x900", s.Settings.Get(SettingsDialog.WindowSizeKey));
        Assert.Equal((1600, 900), s.Window.Size);
        // The name goes with the next first request, not this session's.
        Assert.Equal("Оля", s.Transport.playerName);

        s.Tap("selector/header/settingsButton");
        Assert.Equal("Борис", s.E(Panel + "/name").Input!.Text);
        Assert.Equal("https://cards.example.org", s.E(Panel + "/server").Input!.Text);
        Assert.Equal("Звук выключен", s.Text(Panel + "/sound"));
        Assert.Equal("Сеансы записываются", s.Text(Panel + "/record"));
        Assert.Equal(Look.Accent, s.E(Panel + "/size3").Fill);

        // Each choice shows at once, and the other way round is kept as well, the smallest size too.
        s.Tap(Panel + "/sound");
        s.Tap(Panel + "/record");
        s.Tap(Panel + "/size1");
        Assert.Equal(("Звук включён", "Сеансы не записываются"), (s.Text(Panel + "/sound"), s.Text(Panel + "/record")));
        Assert.Equal((Look.Accent, Look.Light), (s.E(Panel + "/size1").Fill, s.E(Panel + "/size1").TextStyle.Color));
        Assert.NotEqual(Look.Accent, s.E(Panel + "/size3").Fill);
        Assert.Equal(Look.Ink, s.E(Panel + "/size3").TextStyle.Color);
        s.Key(Key.Enter);
        // Switching back is stored as a value of its own, "on" for sound and "off" for recording,
        // not by dropping the key.
        Assert.Equal(("on", "off"), (s.Settings.Get("sound"), s.Settings.Get(SettingsDialog.RecordKey)));
        Assert.Equal(("960x540", (960, 540)), (s.Settings.Get(SettingsDialog.WindowSizeKey), s.Window.Size));
    }

    /// <summary>
    /// A name made of spaces counts as empty. The address needs its scheme: a wrong one and a
    /// missing one get the same message.
    /// </summary>
    [Theory]
    [InlineData("   ", "", "Имя не может быть пустым")]
    [InlineData("Оля", "ftp://host", "Адрес начинается с http:// или https://")]
    [InlineData("Оля", "cards.example.org", "Адрес начинается с http:// или https://")]
    public void A_bad_name_or_address_keeps_the_dialog_open_and_stores_nothing(string name, string server, string error)
    {
        var s = Lobby();
        // A copy, since comparing Values with itself would pass whatever the dialog wrote.
        var before = new Dictionary<string, string>(s.Settings.Values);
        Fill(s, name, server);
        s.Tap(Panel + "/save");
        Assert.True(s.Shown("selector/settingsDialog"));
        Assert.Equal(error, s.Text(Panel + "/error"));
        Assert.Equal(before, s.Settings.Values);
    }

    [Fact]
    public void An_empty_address_is_kept_empty_for_the_offline_server_and_cancel_keeps_nothing()
    {
        var s = Lobby();
        Fill(s, "Оля", "");
        s.Tap(Panel + "/save");
        Assert.Equal("", s.Settings.Get("baseURL"));

        // The save above comes first so that cancel is measured against values known to be stored:
        // both fields are changed here, and both settings keep what was saved.
        s.Tap("selector/header/settingsButton");
        Fill(s, "Другое", "http://x.example");
        s.Tap(Panel + "/cancel");
        Assert.Equal("Оля", s.Settings.Get("playerName"));
        Assert.Equal("", s.Settings.Get("baseURL"));
    }
}

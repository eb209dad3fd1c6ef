/*
 * Edits the player's settings in a dialog without touching the stored values until Save. Open
 * loads the settings into the input boxes and the private fields, the toggles and ChooseSize
 * change only those fields, and Show repaints the buttons from them. Save checks the typed texts
 * first, then writes everything and hides the dialog. SettingsAction is put on each button and
 * forwards its tap to the matching method.
 */
using System.Globalization;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>
/// The player's settings: his name (used from the next first request), the server's address (from
/// the next start; empty plays on the built-in offline server), sound and the window's size. The
/// dialog shows what is kept; saving keeps what it shows.
/// </summary>
public sealed class SettingsDialog : Component
{
    public const string ServerKey = "baseURL";
    public const string WindowSizeKey = "windowSize";

    /// <summary>"on" records every session from the next start into the config folder's recordings.</summary>
    public const string RecordKey = "recordSessions";

    /// <summary>
    /// A position in this array is the size's identity: the buttons, ChooseSize and Save all use
    /// it. The stored setting is the text from SizeText, so reordering the entries keeps saved
    /// choices valid.
    /// </summary>
    public static readonly (int w, int h)[] Sizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080)];

    public Element dialog = null!;
    public Element name = null!;
    public Element server = null!;
    public Element soundButton = null!;
    public Element recordButton = null!;
    public List<Element> sizeButtons = [];
    public Element errorText = null!;

    private bool sound;
    private bool record;
    /// <summary>
    /// Index into Sizes, or -1 when the kept size is none of them; then no size button is
    /// highlighted and Save leaves the size setting alone.
    /// </summary>
    private int size = -1;

    public static string SizeText((int w, int h) s) =>
        s.w.ToString(CultureInfo.InvariantCulture) + "x" + s.h.ToString(CultureInfo.InvariantCulture);

    public void Open()
    {
        var settings = Scene.Ports.Settings;
        name.Input!.Text = PlayerName.AsTyped(settings.Get(PlayerName.SettingKey) ?? "");
        // Settings that implement IStoredSettings are asked through Stored, others through Get; a
        // missing address becomes empty text.
        server.Input!.Text = (settings is IStoredSettings stored ? stored.Stored(ServerKey) : settings.Get(ServerKey)) ?? "";
        sound = Scene.SoundOn;
        record = settings.Get(RecordKey) == "on";
        // A kept "1280x720" gives 1; a missing or unlisted size gives -1.
        size = Array.FindIndex(Sizes, s => SizeText(s) == settings.Get(WindowSizeKey));
        errorText.Text = "";
        // Unsaved toggles from an earlier opening are gone by now, as the fields were just
        // reloaded; the buttons are repainted before the dialog appears.
        Show();
        dialog.Show();
    }

    public void ToggleSound()
    {
        sound = !sound;
        Show();
    }

    public void ToggleRecord()
    {
        record = !record;
        Show();
    }

    public void ChooseSize(int index)
    {
        size = index;
        Show();
    }

    public void Save()
    {
        var typedName = PlayerName.AsTyped(name.Input!.Text).Trim();
        // Trailing slashes are dropped, so "/" alone becomes empty and passes as no address.
        var address = server.Input!.Text.Trim().TrimEnd('/');
        // Both checks come before the first Set, so a rejected form stores nothing and stays open
        // with its message.
        if (typedName.Length == 0)
        {
            errorText.Text = "Имя не может быть пустым";
            return;
        }
        if (address.Length > 0 && !IsHttpAddress(address))
        {
            errorText.Text = "Адрес начинается с http:// или https://";
            return;
        }
        var settings = Scene.Ports.Settings;
        settings.Set(PlayerName.SettingKey, typedName);
        settings.Set(ServerKey, address);
        settings.Set(Fourhand.Client.Engine.Scene.SoundSetting, sound ? "on" : "off");
        settings.Set(RecordKey, record ? "on" : "off");
        if (size >= 0)
        {
            // Stored as text and applied to the window at once; without a window port only the
            // setting is kept.
            settings.Set(WindowSizeKey, SizeText(Sizes[size]));
            Scene.Ports.Window?.Resize(Sizes[size].w, Sizes[size].h);
        }
        dialog.Hide();
    }

    /// <summary>
    /// The text must parse as an absolute address with one of the two schemes and a host, so a bare
    /// host name is refused.
    /// </summary>
    public static bool IsHttpAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && uri.Host.Length > 0;

    private void Show()
    {
        soundButton.Text = sound ? "Звук включён" : "Звук выключен";
        soundButton.Fill = sound ? Look.Good : Rgba.Hex(0xe4ddcc);
        soundButton.TextStyle = soundButton.TextStyle with { Color = sound ? Look.Light : Look.Ink };
        recordButton.Text = record ? "Сеансы записываются" : "Сеансы не записываются";
        recordButton.Fill = record ? Look.Good : Rgba.Hex(0xe4ddcc);
        recordButton.TextStyle = recordButton.TextStyle with { Color = record ? Look.Light : Look.Ink };
        // The loop index is compared with size, so sizeButtons must be in the order of Sizes.
        for (var i = 0; i < sizeButtons.Count; i++)
        {
            var b = sizeButtons[i];
            b.Fill = i == size ? Look.Accent : Rgba.Hex(0xe4ddcc);
            b.TextStyle = b.TextStyle with { Color = i == size ? Look.Light : Look.Ink };
        }
    }
}

/// <summary>One control of the settings dialog; what it does is the dialog's.</summary>
public sealed class SettingsAction : Component, ITapHandler
{
    public enum Act { Open, Save, Sound, Size, Record }

    public SettingsDialog settings = null!;
    public Act does;
    public int size;

    public void OnTap()
    {
        switch (does)
        {
            case Act.Open: settings.Open(); break;
            case Act.Save: settings.Save(); break;
            case Act.Sound: settings.ToggleSound(); break;
            case Act.Record: settings.ToggleRecord(); break;
            case Act.Size: settings.ChooseSize(size); break;
        }
    }
}

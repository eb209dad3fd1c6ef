/*
 * Builds the settings dialog and the header button that opens it. Build needs the selector's
 * header to exist already, and Dialog lays out the panel and wires each control to one shared
 * SettingsDialog through SettingsAction. That object is created midway and completed as further
 * controls are made, so its fields are all set only when Dialog returns.
 */
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Lobby;

/// <summary>The settings dialog and its button in the lobby header.</summary>
internal static class SettingsView
{
    public static void Build(SceneRoots roots)
    {
        var header = roots.Scene.Find("selector/header");
        var button = Look.Button(header, "settingsButton", 424, 12, 116, 48, "Настройки", Look.ButtonKind.Quiet, 18);
        var settings = Dialog(roots.Selector);
        button.AddComponent(new SettingsAction { settings = settings, does = SettingsAction.Act.Open });
    }

    private static SettingsDialog Dialog(Element view)
    {
        // The fields take what the label column and right margin leave: 680 - 200 - 28 = 452.
        const float w = 680, h = 630, left = 28, fieldX = 200, fieldW = w - fieldX - 28;
        var (dialog, panel) = Look.Dialog(view, "settingsDialog", w, h, "Настройки");
        var close = Look.CloseButton(panel);
        close.AddComponent(new ExitDialogController { dialog = dialog });

        Look.Label(panel, "nameLabel", left, 84, 160, 52, "Имя", 20, Look.InkSoft);
        var name = Look.InputBox(panel, "name", fieldX, 84, fieldW, 52, "Имя", PlayerName.MaxLength);
        Look.Label(panel, "nameNote", fieldX, 138, fieldW, 24, "Новое имя — со следующего входа в игру", 15, Look.InkSoft);

        Look.Label(panel, "serverLabel", left, 176, 160, 52, "Сервер", 20, Look.InkSoft);
        var server = Look.InputBox(panel, "server", fieldX, 176, fieldW, 52, "пусто — своя игра с ботами", 200);
        Look.Label(panel, "serverNote", fieldX, 230, fieldW, 24, "Адрес — со следующего запуска программы", 15, Look.InkSoft);

        Look.Label(panel, "soundLabel", left, 272, 160, 52, "Звук", 20, Look.InkSoft);
        // The caption is empty here because SettingsDialog writes it, with the colours, each time
        // the dialog opens.
        var sound = Look.Button(panel, "sound", fieldX, 272, 220, 52, "", Look.ButtonKind.Secondary, 19);

        Look.Label(panel, "sizeLabel", left, 350, 160, 52, "Окно", 20, Look.InkSoft);
        var sizes = new List<Element>();
        // Created before the size buttons, since each action needs the reference; the remaining
        // fields are filled in below.
        var settings = new SettingsDialog { dialog = dialog, name = name, server = server, soundButton = sound };
        const float sizeW = 104, gap = 8;
        for (var i = 0; i < SettingsDialog.Sizes.Length; i++)
        {
            // Only the caption gets the spaced sign, "1280 × 720"; the stored form must stay as
            // SizeText gives it, or Open would not find it again.
            var text = SettingsDialog.SizeText(SettingsDialog.Sizes[i]).Replace("x", " × ", StringComparison.Ordinal);
            // Buttons step by 104 + 8 = 112, so the fourth starts at 200 + 336 = 536 and ends at
            // 640, inside the field's right edge of 652. A fifth size would start at 648 and run
            // past the panel's 680.
            var b = Look.Button(panel, "size" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                fieldX + i * (sizeW + gap), 350, sizeW, 52, text, Look.ButtonKind.Secondary, 16);
            // The same i goes to the action and fixes the place in sizeButtons, which keeps
            // highlight and choice in step.
            b.AddComponent(new SettingsAction { settings = settings, does = SettingsAction.Act.Size, size = i });
            sizes.Add(b);
        }
        sound.AddComponent(new SettingsAction { settings = settings, does = SettingsAction.Act.Sound });
        settings.sizeButtons = sizes;

        // A session recorded to a file replays exactly; the program chooses where it records when it starts.
        Look.Label(panel, "recordLabel", left, 420, 160, 52, "Запись", 20, Look.InkSoft);
        var record = Look.Button(panel, "record", fieldX, 420, 300, 52, "", Look.ButtonKind.Secondary, 18);
        Look.Label(panel, "recordNote", fieldX, 474, fieldW, 24, "Каждый сеанс — в папку recordings, со следующего запуска", 15, Look.InkSoft);
        record.AddComponent(new SettingsAction { settings = settings, does = SettingsAction.Act.Record });
        settings.recordButton = record;

        // Starts empty; Save writes the reason for a rejected form here and Open clears it.
        settings.errorText = Look.Label(panel, "error", left, 506, w - 56, 30, "", 17, Look.Danger);
        var cancel = Look.Button(panel, "cancel", left, h - 28 - 54, 160, 54, "Отмена", Look.ButtonKind.Secondary);
        cancel.AddComponent(new ExitDialogController { dialog = dialog });
        // Right-aligned: 680 - 28 - 200 puts its left edge at 452, level with Cancel at 630 - 28 -
        // 54 = 548.
        var save = Look.Button(panel, "save", w - 28 - 200, h - 28 - 54, 200, 54, "Сохранить");
        save.AddComponent(new SettingsAction { settings = settings, does = SettingsAction.Act.Save });
        Look.Keys(panel, main: save, close: close);
        return panel.AddComponent(settings);
    }
}

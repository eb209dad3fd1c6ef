using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Session;

internal static class SessionView
{
    public const string BaseUrlKey = "baseURL";
    public const string UidKey = "uid";

    public static void Build(SceneRoots roots)
    {
        var scene = roots.Scene;
        var settings = scene.Ports.Settings;

        // The error dialog: message, blank, trace; it may be long, so the text wraps in a panel as large as it needs.
        var (errorDialog, errorPanel) = Look.Dialog(roots.Alerts, "errorDialog", 900, 480, "Ошибка");
        errorDialog.Layer = "Alerts";
        var errorText = Look.Label(errorPanel, "errorText", 28, 70, 844, 290, "", 14, Look.Ink, wrap: true);
        errorText.TextStyle = errorText.TextStyle with { Middle = false };
        // After a failed first request only a reload starts over, so the dialog offers it beside closing and quitting.
        var errorClose = Look.Button(errorPanel, "ok", 900 - 28 - 180, 410, 180, 50, "Закрыть");
        errorClose.AddComponent(new ExitDialogController { dialog = errorDialog });
        var errorReload = Look.Button(errorPanel, "reload", 900 - 28 - 180 - 16 - 220, 410, 220, 50, "Начать заново", Look.ButtonKind.Secondary);
        errorReload.AddComponent(new ReloadScene());
        var quit = Look.Button(errorPanel, "quit", 28, 410, 140, 50, "Выйти", Look.ButtonKind.Danger);
        quit.AddComponent(new ExitController());
        // A report of what led here: the session so far, the log and the screen, in a folder the note names.
        var reportNote = Look.Label(errorPanel, "reportNote", 28, 366, 844, 34, "", 14, Look.InkSoft, wrap: true);
        var saveReport = Look.Button(errorPanel, "saveReport", 28 + 140 + 16, 410, 250, 50, "Сохранить отчёт", Look.ButtonKind.Secondary);
        saveReport.AddComponent(new SaveReportController { note = reportNote, dialog = errorDialog });
        var errorX = Look.CloseButton(errorPanel);
        errorX.AddComponent(new ExitDialogController { dialog = errorDialog });
        Look.Keys(errorPanel, main: errorClose, close: errorX);
        errorPanel.AddComponent(new FitToText { text = errorText });

        // The status bar: the last network error, on a dark strip that is as wide as its text.
        var bar = Look.Label(roots.Alerts, "barText", 12, Scene.Height - 34, Scene.Width - 24, 26, "", 15, Look.Gold);
        bar.Layer = "Alerts";
        bar.Fill = Rgba.Hex(0x000000, 170);
        bar.CornerRadius = 8;
        bar.FitText = true;

        var (loginDialog, loginPanel) = Look.Dialog(roots.Alerts, "loginDialog", 560, 300, "Как вас зовут?");
        loginDialog.Layer = "Alerts";
        Look.Label(loginPanel, "hint", 28, 66, 500, 30, "Это имя увидят другие игроки за столом.", 18, Look.InkSoft);
        var nameField = Look.InputBox(loginPanel, "playerName", 28, 112, 504, 56, "Имя", PlayerName.MaxLength);
        scene.Focus(nameField);
        var ok = Look.Button(loginPanel, "ok", 560 - 28 - 180, 210, 180, 56, "Играть");
        Look.Keys(loginPanel, main: ok);

        roots.TransportObject.AddComponent(new Transport
        {
            errorDialog = errorDialog,
            errorText = errorText,
            loginDialog = loginDialog,
            barText = bar,
            gameController = roots.ControllerObject,
            baseURL = (settings.Get(BaseUrlKey) ?? "").TrimEnd('/'),
            uid = settings.Get(UidKey) is { Length: > 0 } uid && uid.All(char.IsAsciiDigit) ? uid : "1",
        });
        ok.AddComponent(new LoginController { loginDialog = loginDialog, playerName = nameField, transport = roots.TransportObject });

        var c = roots.ControllerObject;
        c.AddComponent(new ApplicationMistakenPController { errorDialog = errorDialog, errorText = errorText });
        // The create-table dialog belongs to the lobby; its view hands it over.
        c.AddComponent(new GameController());
    }
}

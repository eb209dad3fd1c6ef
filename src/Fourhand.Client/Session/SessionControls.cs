using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>The confirm control of the name-entry dialog.</summary>
public sealed class LoginController : Component, ITapHandler
{
    public Element loginDialog = null!;
    public Element playerName = null!;
    public Element transport = null!;

    public void OnTap()
    {
        var name = playerName.Input?.Text ?? "";
        Scene.Ports.Settings.Set(PlayerName.SettingKey, name);
        var t = transport.Get<Transport>();
        t.SetPlayerName(name);
        t.StartMainRequest();
        loginDialog.Hide();
    }
}

/// <summary>Closes its dialog on a tap, and on a press where the element carries a trigger.</summary>
public sealed class ExitDialogController : Component, ITapHandler, IPressHandler
{
    public Element dialog = null!;

    public void OnTap() => dialog.Hide();
    public void OnPress() => dialog.Hide();
}

public sealed class ExitController : Component, ITapHandler
{
    public void OnTap() => Scene.Ports.App.Quit();
}

/// <summary>Saves a bug report and says in its note where it went.</summary>
public sealed class SaveReportController : Component, ITapHandler, IFrameHandler
{
    /// <summary>The program writes a report within a frame or two; a disk that hangs longer is a failure.</summary>
    public const double Patience = 30;

    public Element note = null!;
    public Element dialog = null!;
    private bool saving;
    private bool dialogShown;

    /// <summary>A dialog shown for another error starts without the last report's note.</summary>
    public void OnFrame()
    {
        var shown = dialog.Shown;
        if (shown && !dialogShown && !saving) note.Text = "";
        dialogShown = shown;
    }

    public void OnTap()
    {
        if (saving) return;
        if (Scene.Ports.Report is not { } port)
        {
            note.Text = "Отчёт здесь не сохранить";
            return;
        }
        saving = true;
        note.Text = "Сохраняю отчёт…";
        StartRoutine(Save(port.Save()));
    }

    private System.Collections.IEnumerator Save(ReportRequest report)
    {
        yield return new PendingUntil(report, Scene.Clock, Scene.Clock.Now + Patience);
        saving = false;
        note.Text = report.Folder is { } folder ? "Отчёт сохранён в папке " + folder
            : "Отчёт не сохранён: " + (report.IsDone ? report.Error : "запись не закончилась");
    }
}

public sealed class ReloadScene : Component, ITapHandler
{
    public void OnTap() => Scene.Ports.App.ReloadScene();
}

/// <summary>
/// The back key, when no dialog took it: it puts the last trick away, and otherwise asks before
/// quitting the program.
/// </summary>
public sealed class GameController : Component, IFrameHandler
{
    public Element createGameDialog = null!;

    /// <summary>"Закрыть программу?"; without it the back key quits at once.</summary>
    public Element? quitDialog;

    /// <summary>The quit question's warning of a game lost, and whether a game runs: only then is it said.</summary>
    public Element? quitWarning;
    public Func<bool>? gameRunning;

    /// <summary>A question whose countdown runs is up: it is answered first.</summary>
    public Func<bool>? asking;

    /// <summary>The quit question's keys: Enter quits when nothing is lost, else Enter stays and only Y quits.</summary>
    public DialogKeys? quitKeys;
    public Element? quitControl, stayControl;

    public void OnFrame()
    {
        if (Scene.BackPressed) Back();
    }

    public void Back()
    {
        if (Element.TryGet<IGlance>() is { IsShown: true } trick) trick.Hide();
        // The quit question would lie over the running one and let its time run out unseen; the
        // window's own close button still quits at once.
        else if (asking?.Invoke() == true) return;
        else if (quitDialog == null) Scene.Ports.App.Quit();
        else
        {
            var running = gameRunning?.Invoke() == true;
            quitWarning?.SetShown(running);
            if (quitKeys != null) quitKeys.main = running ? stayControl : quitControl;
            quitDialog.Show();
        }
    }

    public void ExitDialog() => createGameDialog.Hide();
}

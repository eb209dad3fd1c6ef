using Fourhand.Client.Scene;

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

    public void OnFrame()
    {
        if (Scene.BackPressed) Back();
    }

    public void Back()
    {
        if (Element.TryGet<Cards.LastTrick>() is { IsShown: true } trick) trick.Hide();
        else if (quitDialog == null) Scene.Ports.App.Quit();
        else quitDialog.Show();
    }

    public void ExitDialog() => createGameDialog.Hide();
}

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
        Scene.Ports.Settings.Set("playerName", name);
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
/// The back key: it closes the dialog on top when that dialog can be closed, puts the last trick
/// away, and otherwise asks before quitting the program.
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
        var top = TopDialog(Scene);
        if (top != null && Closable(top))
        {
            top.Hide();
            return;
        }
        if (top == null && Element.TryGet<Cards.LastTrick>() is { IsShown: true } trick)
        {
            trick.Hide();
            return;
        }
        if (quitDialog != null) quitDialog.Show();
        else Scene.Ports.App.Quit();
    }

    /// <summary>The topmost shown dialog: the outermost input-shielding element above everything else.</summary>
    public static Element? TopDialog(Scene.Scene scene)
    {
        var order = scene.DrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (!order[i].BlocksInput) continue;
            var dialog = order[i];
            for (var e = dialog.Parent; e != null; e = e.Parent)
                if (e.BlocksInput) dialog = e;
            return dialog;
        }
        return null;
    }

    // A dialog that offers a way to close it may be closed by the key too; a question that must be
    // answered (a shuffle, an exchange, the name) is not dismissed behind the player's back.
    private static bool Closable(Element dialog) => Holds(dialog, dialog);

    private static bool Holds(Element e, Element dialog)
    {
        foreach (var c in e.Components)
            if (c is ExitDialogController x && x.dialog == dialog) return true;
        foreach (var child in e.Children)
            if (Holds(child, dialog)) return true;
        return false;
    }

    public void ExitDialog() => createGameDialog.Hide();
}

using Fourhand.Client.Cards;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;
using Fourhand.Client;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// A player who knows no rule: he creates a table, sits down, answers whatever the screen asks,
/// raises the stake once a game when offered, and plays the first card the server allows.
/// Everything goes through taps and presses on the scene, hit-tested as a pointer would be.
/// </summary>
public sealed class WholeGamePlayer(int variant, int seat, int stake = 100, bool raise = true)
{
    private const string CreateDialog = "selector/createTableDialog/panel/";

    private bool created;
    private bool seated;
    private bool raised;
    private bool atTable;
    private bool leaving;
    private bool leaveAsked;

    /// <summary>The deck of the next table the player creates.</summary>
    public int Variant { get; set; } = variant;

    public int Taps { get; private set; }
    public int CardsPlayed { get; private set; }
    public int Raises { get; private set; }
    public int TablesCreated { get; private set; }

    /// <summary>After this game: leave the table and start over from the lobby with a new one.</summary>
    public void LeaveTable() => leaving = true;

    /// <summary>Does the one thing the screen asks for now; false when there is nothing to do.</summary>
    public bool Act(Scene scene)
    {
        if (scene.Find("alerts/errorDialog").ShownInTree)
            throw new InvalidOperationException("the client shows an error: " + scene.Find("alerts/errorDialog/panel/errorText").Text);

        // Dialogs first, the topmost one that can be reached.
        foreach (var path in Answers)
        {
            if (leaving && path.StartsWith("playGround/confirmDialog", StringComparison.Ordinal)) continue;
            if (TryTap(scene, path)) return Note(path);
        }

        if (scene.Find("selector").ShownInTree) return Lobby(scene);
        atTable = true;

        if (leaving)
        {
            // Between games the next game's confirmation may already be up: its leave button answers it.
            if (leaveAsked) return false;
            leaveAsked = TryPress(scene, "playGround/confirmDialog/panel/leaveGameButton") || TryTap(scene, "playGround/header/exit");
            return leaveAsked;
        }

        if (!seated && TryTap(scene, "playGround/seat" + seat + "/free"))
        {
            seated = true;
            return true;
        }
        foreach (var mark in Places(scene, "exchange"))
            if (TryTap(scene, mark.Path)) return true;

        // Raising waits for the player's own turn in the first trick: the server holds the trick
        // open for him, so the raise cannot arrive after the window closed.
        var myTurn = Places(scene, null).Any(p => p.ShownInTree && p.Get<PutCardAction>().canMove);
        if (raise && myTurn && !raised && TryTap(scene, "playGround/showRaiseStakeButton"))
        {
            raised = true;
            return true;
        }

        foreach (var place in Places(scene, null))
        {
            if (!place.Get<PutCardAction>().canMove || !TryTap(scene, place.Path)) continue;
            CardsPlayed++;
            return true;
        }

        foreach (var e in scene.All)
            if (e.BlocksInput && e.Layer is "Dialogs" or SceneRoots.Results or SceneRoots.Questions && e.ShownInTree)
                throw new InvalidOperationException("a dialog nobody answers: " + e.Path);
        return false;
    }

    /// <summary>The answers to every dialog of the game, the ones that lie above others first.</summary>
    private static readonly string[] Answers =
    [
        "playGround/simpleErrorDialog/panel/ok",
        "playGround/raiseStakeDialog/panel/raise50",
        "playGround/partnerRaisedDialog/panel/showRaiseStakeButtonDialog",
        "playGround/confirmDialog/panel/confirm",
        "playGround/shuffleCardsDialog/panel/shuffleButton",
        "playGround/shiftDeckDialog/panel/shiftButton",
        "playGround/exchangeOutDialog/panel/exchangeOutButton",
        "playGround/exchangeInDialog/panel/exchangeInShowButton",
        "playGround/gainDialog/panel/ok",
        "playGround/gameOver/ok",
        "dialogs/glassDialog/panel/ok",
        "dialogs/ratingDialog/panel/close",
    ];

    private bool Note(string path)
    {
        if (path.EndsWith("raise50", StringComparison.Ordinal)) Raises++;
        if (path.EndsWith("confirm", StringComparison.Ordinal)) raised = false;
        return true;
    }

    private bool Lobby(Scene scene)
    {
        if (atTable)
        {
            if (!leaving) throw new InvalidOperationException("the player is back in the lobby");
            atTable = leaving = leaveAsked = created = seated = false;
        }
        if (created) return false;
        if (scene.Find("selector/createTableDialog").ShownInTree)
        {
            if (Variant == 2 && scene.Find(CreateDialog + "variant/variantText").Text != Client.Lobby.CreateGameAction.Variant32)
            {
                TryPress(scene, CreateDialog + "variant");
                TryPress(scene, CreateDialog + "choices/choice2");
                return true;
            }
            // The stake is typed as a player types it, so that a recording of the session holds it.
            var field = scene.Find(CreateDialog + "stake");
            var want = stake.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (field.Input!.Text != want && TryTap(scene, field.Path))
            {
                while (field.Input.Text.Length > 0) scene.Backspace();
                scene.TypeText(want);
                return true;
            }
            created = TryTap(scene, CreateDialog + "create");
            if (created) TablesCreated++;
            return created;
        }
        return TryTap(scene, "selector/header/createButton");
    }

    private static IEnumerable<Element> Places(Scene scene, string? child)
    {
        for (var i = 1; scene.TryFind("playGround/hand/card" + i) is { } place; i++)
            yield return child == null ? place : place.Child(child);
    }

    /// <summary>A tap at the element's centre, when it is shown and nothing lies over it.</summary>
    private bool TryTap(Scene scene, string path)
    {
        if (!Reachable(scene, path, out var x, out var y)) return false;
        scene.PointerDown(x, y);
        scene.PointerUp(x, y);
        scene.Frame();
        Taps++;
        return true;
    }

    private bool TryPress(Scene scene, string path)
    {
        if (!Reachable(scene, path, out var x, out var y)) return false;
        scene.PointerDown(x, y);
        scene.Frame();
        scene.PointerUp(x, y);
        Taps++;
        return true;
    }

    private static bool Reachable(Scene scene, string path, out float x, out float y)
    {
        var e = scene.TryFind(path);
        x = y = 0;
        if (e is not { ShownInTree: true }) return false;
        (x, y) = (e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H / 2);
        return scene.HitTest(x, y) == e;
    }
}

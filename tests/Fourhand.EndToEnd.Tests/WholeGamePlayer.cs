using Fourhand.Client.Cards;
using Fourhand.Client.Scene;

namespace Fourhand.EndToEnd.Tests;

/// <summary>
/// A player who knows no rule: he answers whatever the screen asks, raises the stake once a game
/// when offered, and plays the first card the server allows. Everything goes through taps and
/// presses on the scene, hit-tested as a pointer would be.
/// </summary>
public sealed class WholeGamePlayer(int variant, int seat)
{
    private bool created;
    private bool seated;
    private bool raised;
    private bool reachedTable;

    public int Taps { get; private set; }
    public int CardsPlayed { get; private set; }
    public int Raises { get; private set; }

    /// <summary>A new game: the stake may be raised once more.</summary>
    public void NewGame() => raised = false;

    /// <summary>Does the one thing the screen asks for now; false when there is nothing to do.</summary>
    public bool Act(Scene scene)
    {
        var error = scene.Find("alerts/errorDialog");
        if (error.ShownInTree)
            throw new InvalidOperationException("the client shows an error: " + scene.Find("alerts/errorDialog/panel/errorText").Text);

        // Dialogs first, the topmost one that can be reached.
        foreach (var path in Answers)
            if (TryTap(scene, path)) return Note(path);

        if (scene.Find("selector").ShownInTree) return Lobby(scene);
        reachedTable = true;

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
        if (myTurn && !raised && TryTap(scene, "playGround/showRaiseStakeButton"))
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
            if (e.BlocksInput && e.Layer == "Dialogs" && e.ShownInTree)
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
        "dialogs/glassDialog/panel/ok",
        "dialogs/ratingDialog/panel/close",
    ];

    private bool Note(string path)
    {
        if (path.EndsWith("raise50", StringComparison.Ordinal)) Raises++;
        return true;
    }

    private bool Lobby(Scene scene)
    {
        if (reachedTable) throw new InvalidOperationException("the player is back in the lobby");
        if (created) return false;
        if (scene.Find("selector/createTableDialog").ShownInTree)
        {
            if (variant == 2 && scene.Find("selector/createTableDialog/panel/variant/variantText").Text != Client.Lobby.CreateGameAction.Variant32)
            {
                Press(scene, "selector/createTableDialog/panel/variant");
                Press(scene, "selector/createTableDialog/panel/choices/choice2");
                return true;
            }
            created = TryTap(scene, "selector/createTableDialog/panel/create");
            return created;
        }
        return TryTap(scene, "selector/header/createButton");
    }

    private static IEnumerable<Element> Places(Scene scene, string? child)
    {
        for (var i = 1; scene.TryFind("playGround/hand/card" + i) != null; i++)
        {
            var place = scene.Find("playGround/hand/card" + i);
            yield return child == null ? place : place.Child(child);
        }
    }

    /// <summary>A tap at the element's centre, when it is shown and nothing lies over it.</summary>
    private bool TryTap(Scene scene, string path)
    {
        var e = scene.TryFind(path);
        if (e is not { ShownInTree: true }) return false;
        var (x, y) = (e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H / 2);
        if (scene.HitTest(x, y) != e) return false;
        scene.PointerDown(x, y);
        scene.PointerUp(x, y);
        scene.Frame();
        Taps++;
        return true;
    }

    private void Press(Scene scene, string path)
    {
        var e = scene.Find(path);
        var (x, y) = (e.Rect.X + e.Rect.W / 2, e.Rect.Y + e.Rect.H / 2);
        if (scene.HitTest(x, y) != e) throw new InvalidOperationException(path + " cannot be pressed");
        scene.PointerDown(x, y);
        scene.Frame();
        scene.PointerUp(x, y);
        Taps++;
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// The one place that decides what lies on top of the table. A question whose countdown runs (the
/// seat, the shuffle, the cut, the single trump, the exchange, the raise) lies on its own layer
/// above every result and panel, so it is always seen, and keys go to it. A result that comes, or
/// that is up, while anything timed waits for the player waits too and is never closed unseen:
/// beneath a question it stays in sight with its time stopped; while his hand is to answer (his
/// exchange marks, a card he may play) it steps out of the way. It comes back, with its time
/// running again, once nothing timed needs the screen. Panels the player opened himself (the chat,
/// the score sheet) stay where they are, beneath. The error dialog and the quit question, above all
/// else, step aside for a question too (see <see cref="HeldAlert"/>). A result already seen goes
/// when the next hand is dealt: the new hand is for looking at, and the figures stay on the score sheet.
/// </summary>
public sealed class Foreground : Component, IFrameEndHandler, INewDeal
{
    /// <summary>The dialogs of the questions with a running countdown.</summary>
    public List<Element> questions = [];

    /// <summary>Other things the player answers against the clock (the exchange marks on his hand).</summary>
    public List<Element> answerable = [];

    public List<IHeldResult> results = [];

    /// <summary>The dialogs above the views, which wait while a question is up instead of lying over it.</summary>
    public List<HeldAlert> alerts = [];

    /// <summary>The table view; nothing of it is timed while it is not shown.</summary>
    public Element view = null!;

    /// <summary>The hand places: a card he may play is his turn.</summary>
    public List<Element> hand = [];

    private long seen = long.MinValue;
    private readonly Dictionary<IHeldResult, int> told = [];

    public void OnFrameEnd()
    {
        if (Scene.Version == seen) return;
        Settle();
        seen = Scene.Version;
    }

    /// <summary>A question with a countdown is up.</summary>
    public bool Asking()
    {
        foreach (var q in questions)
            if (q.ShownInTree) return true;
        return false;
    }

    /// <summary>The player's hand is to answer against the clock: his exchange marks, a card he may play.</summary>
    public bool HandAnswers()
    {
        if (!view.ShownInTree) return false;
        foreach (var a in answerable)
            if (a.ShownInTree) return true;
        foreach (var c in hand)
            if (c.Shown && c.TryGet<IPlayable>() is { Playable: true }) return true;
        return false;
    }

    public void Dealt()
    {
        foreach (var r in results)
            if ((r.ResultPanel.Shown || r.Held) && told.GetValueOrDefault(r) == r.Given) r.Close();
    }

    public void Settle()
    {
        var away = HandAnswers();
        var asking = Asking();
        foreach (var a in alerts) a.Settle(asking);
        var timed = away || asking;
        foreach (var r in results)
        {
            if (timed && r.ResultPanel.Shown && (!r.Held || away)) r.Hold(away);
            else if (!timed && r.Held) r.Resume();
            // Said once for each result that comes into sight: the log then tells which ones the player saw.
            if (r.ResultPanel.ShownInTree && told.GetValueOrDefault(r) != r.Given)
            {
                told[r] = r.Given;
                Scene.Log.Write("Seen: " + r.ResultPanel.Path);
            }
        }
    }
}

using Fourhand.Client.Scene;

namespace Fourhand.Client.Table;

/// <summary>
/// A result the player must see (the round's, the game's): it steps aside while something timed
/// needs the screen and comes back when nothing does, its own time kept for then.
/// </summary>
public interface IHeldResult
{
    Element ResultPanel { get; }

    /// <summary>Put aside, not closed: it comes back.</summary>
    bool Held { get; }

    void Hold();

    void Resume();
}

/// <summary>
/// The one place that decides what lies on top of the table. A question whose countdown runs (the
/// seat, the shuffle, the cut, the single trump, the exchange, the raise) lies on its own layer
/// above every result and panel, so it is always seen, and keys go to it. A result that comes, or
/// that is up, while anything timed waits for the player (a question, his exchange marks, his own
/// seat's countdown) is held back and shown once nothing timed needs the screen: it is never closed
/// unseen. Panels the player opened himself (the chat, the score sheet) stay where they are, beneath.
/// </summary>
public sealed class Foreground : Component, IFrameEndHandler
{
    /// <summary>The dialogs of the questions with a running countdown.</summary>
    public List<Element> questions = [];

    /// <summary>Other things the player answers against the clock (the exchange marks on his hand).</summary>
    public List<Element> answerable = [];

    public List<IHeldResult> results = [];

    /// <summary>The table view; nothing of it is timed while it is not shown.</summary>
    public Element view = null!;

    /// <summary>Where the player sits, for his own countdown.</summary>
    public SeatPlaces places = null!;
    public SpotSeizedGController seats = null!;

    private long seen = long.MinValue;

    public void OnFrameEnd()
    {
        if (Scene.Version == seen) return;
        Settle();
        seen = Scene.Version;
    }

    /// <summary>Whether something timed waits for the player's answer now.</summary>
    public bool Timed()
    {
        foreach (var q in questions)
            if (q.ShownInTree) return true;
        foreach (var a in answerable)
            if (a.ShownInTree) return true;
        return view.ShownInTree && places.ownSeat != 0 && seats.Spot(places.ownSeat).Counting;
    }

    /// <summary>The question on top, if any: the one the keys go to.</summary>
    public Element? TopQuestion()
    {
        var top = Scene.TopDialogPanel();
        foreach (var q in questions)
            if (top != null && IsWithin(top, q)) return q;
        return null;
    }

    public void Settle()
    {
        var timed = Timed();
        foreach (var r in results)
        {
            if (timed && r.ResultPanel.Shown && !r.Held) r.Hold();
            else if (!timed && r.Held) r.Resume();
        }
    }

    private static bool IsWithin(Element e, Element ancestor)
    {
        for (var x = e; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }
}

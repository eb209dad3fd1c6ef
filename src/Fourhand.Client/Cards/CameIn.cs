using System.Collections;
using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Cards;

/// <summary>
/// Tells the player which card the exchange brought into his hand: its place carries a tab for a
/// while and his seat says so, instead of the card just appearing among the others.
/// </summary>
public sealed class CameIn : Component
{
    public const double ShownFor = 6;
    public const string Line = "В руку пришла карта — она отмечена";

    /// <summary>One tab per hand place, in hand order.</summary>
    public List<Element> tabs = [];

    private bool armed;
    private RoutineHandle? hiding;

    /// <summary>An exchange the player took part in has been answered: the next card dealt to him is what came in.</summary>
    public void Expect() => armed = true;

    /// <summary>A card was put into hand place number.</summary>
    public void Given(int number)
    {
        if (!armed || number < 1 || number > tabs.Count) return;
        armed = false;
        Clear();
        tabs[number - 1].Show();
        var own = Element.Get<SeatPlaces>().ownSeat;
        if (own != 0) Seats.Of(Element, own).SetMessage(Line);
        hiding = StartRoutine(HideLater());
    }

    public void Clear()
    {
        StopRoutine(hiding);
        foreach (var t in tabs) t.Hide();
    }

    private IEnumerator HideLater()
    {
        yield return new WaitSeconds(ShownFor);
        foreach (var t in tabs) t.Hide();
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// Tells a player who is looking at another window that the table waits for him: his turn or a
/// question put to him changes the window's title and asks the desktop for attention. Both end
/// when the window has the focus again.
/// </summary>
public sealed class TurnAlert : Component, IEventWatcher, IFrameHandler
{
    public const string Title = "Fourhand";
    public const string AlertTitle = "Ваш ход — Fourhand";

    public bool Alerting { get; private set; }

    public void Seen(string name, DataObject data)
    {
        if (AsksPlayer(name, data)) Raise();
    }

    private bool AsksPlayer(string name, DataObject data) => name switch
    {
        "moveDefinedP" or "shuffleCardsAbilityP" or "shiftDeckAbilityP" or "singleTrumpGivenP" or "exchangeOutP"
            or "confirmSpotAbilityP" or "partnerRaisedP" => true,
        "moveDefinedG" => data.spot != 0 && data.spot == Element.Get<SeatPlaces>().ownSeat,
        _ => false,
    };

    private void Raise()
    {
        var window = Scene.Ports.Window;
        if (window == null || Alerting || window.Focused) return;
        Alerting = true;
        window.SetTitle(AlertTitle);
        window.Attention(true);
    }

    public void OnFrame()
    {
        if (!Alerting) return;
        var window = Scene.Ports.Window;
        if (window is { Focused: false }) return;
        Alerting = false;
        window?.SetTitle(Title);
        window?.Attention(false);
    }
}

using Fourhand.Client.Engine;
using Fourhand.Client.Session;

namespace Fourhand.Client.Table;

/// <summary>
/// The game's events as sounds: a card played, a trick taken, the player's turn, a chat message
/// from another seat, and a tick for each of the last five seconds of the player's own countdown.
/// </summary>
public sealed class SoundCues : Component, IEventWatcher, IFrameHandler
{
    public const int TickFrom = 5;

    private int lastTick;
    private SeatPlaces? places;
    private SpotSeizedGController? seats;

    // Looked up once: the frame handler runs on every frame, idle ones included.
    private SeatPlaces Places => places ??= Element.Get<SeatPlaces>();
    private SpotSeizedGController Seats => seats ??= Element.Get<SpotSeizedGController>();

    public void Seen(string name, DataObject data)
    {
        var own = Places.ownSeat;
        switch (name)
        {
            case "cardMovedG": Scene.Play(Cue.CardPlayed); break;
            case "trickScoredG": Scene.Play(Cue.TrickTaken); break;
            case "moveDefinedG" when own != 0 && data.spot == own: Scene.Play(Cue.YourTurn); break;
            case "messageSentG" when data.spot != own: Scene.Play(Cue.ChatMessage); break;
        }
    }

    public void OnFrame()
    {
        var own = Places.ownSeat;
        if (own is < 1 or > 4)
        {
            lastTick = 0;
            return;
        }
        var seat = Seats.Spot(own);
        var left = seat.Counting ? seat.timerTime : 0;
        if (left is >= 1 and <= TickFrom && left != lastTick) Scene.Play(Cue.CountdownTick);
        lastTick = left;
    }
}

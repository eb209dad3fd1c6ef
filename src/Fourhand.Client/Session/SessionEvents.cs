// One handler per event name; each hands the payload to its controller on the controller object.
using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

public sealed class ApplicationMistakenP : IEventObject
{
    public void DoEvent(DataObject data, Element gameController)
    {
        gameController.Get<ApplicationMistakenPController>().SetData(data);
        // A card on its way was the request refused: it goes back to the hand.
        gameController.TryGet<IRefusalListener>()?.Refused();
    }
}

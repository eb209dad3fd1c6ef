/*
 * Lets a caller run whichever handler EventFactory returns without knowing its class.
 */
using Fourhand.Client.Scene;

namespace Fourhand.Client.Session;

public interface IEventObject
{
    void DoEvent(DataObject data, Element gameController);
}

using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

public interface IEventObject
{
    void DoEvent(DataObject data, Element gameController);
}

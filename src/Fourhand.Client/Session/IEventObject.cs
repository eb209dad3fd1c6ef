using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

public interface IEventObject
{
    void DoEvent(DataObject data, Element gameController);
}

/// <summary>A controller that takes an event's payload as it comes.</summary>
public interface IDataController
{
    void SetData(DataObject data);
}

/// <summary>The handler of an event whose controller takes the payload as it comes.</summary>
public abstract class EventTo<T> : IEventObject where T : class, IDataController
{
    public void DoEvent(DataObject data, Element gameController) => gameController.Get<T>().SetData(data);
}

/// <summary>The handler of an event the client accepts and does nothing with.</summary>
public abstract class QuietEvent : IEventObject
{
    public void DoEvent(DataObject data, Element gameController) { }
}

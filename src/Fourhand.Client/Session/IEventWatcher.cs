using Fourhand.Client.Engine;

namespace Fourhand.Client.Session;

/// <summary>
/// Sees every event after its handler has run, for what follows the game without taking part in
/// it: the chat history, the score sheet, sounds and the turn alert. A component on the controller
/// object; it must not change what the handlers decide.
/// </summary>
public interface IEventWatcher
{
    void Seen(string name, DataObject data);
}

internal static class EventWatchers
{
    public static IEventWatcher[] Of(Element gameController)
    {
        var list = new List<IEventWatcher>();
        foreach (var c in gameController.Components)
            if (c is IEventWatcher w) list.Add(w);
        return [.. list];
    }
}

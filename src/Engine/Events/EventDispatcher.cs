using FlumboozleBirds.Engine.Scenes;

namespace FlumboozleBirds.Engine.Events;

/// <summary>
/// A string-keyed event dispatcher placed in the scene: handlers run synchronously, in the order
/// they were added, before <see cref="Dispatch"/> returns.
/// </summary>
public class EventDispatcher : Component
{
    private readonly Dictionary<string, List<Action>> _handlers = [];

    public void AddListener(string eventName, Action handler)
    {
        if (!_handlers.TryGetValue(eventName, out var list))
        {
            list = [];
            _handlers[eventName] = list;
        }

        list.Add(handler);
    }

    /// <summary>Runs every handler of the event; one that fails is logged and the rest still run.</summary>
    public void Dispatch(string eventName, object? data = null)
    {
        if (!_handlers.TryGetValue(eventName, out var list))
        {
            return;
        }

        // Handlers added while dispatching hear the next dispatch, not this one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"A handler of '{eventName}' (from {data ?? "unknown"}) failed: {ex}");
            }
        }
    }

    public int ListenerCount(string eventName) => _handlers.TryGetValue(eventName, out var list) ? list.Count : 0;
}

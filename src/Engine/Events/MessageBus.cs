using System.Buffers;
using FlumboozleBirds.Engine.Logging;
using FlumboozleBirds.Engine.Time;

namespace FlumboozleBirds.Engine.Events;

/// <summary>A named message: its name, who sent it, and an optional payload (a text or a boxed number).</summary>
public readonly record struct Message(string Name, object? Sender, object? Data);

/// <summary>Something that can be clicked, such as a UI button.</summary>
public interface IClickSource
{
    event Action Clicked;
}

/// <summary>
/// The named-message bus: listeners by owner, immediate or delayed sends (game time), button
/// clicks by owner, and timed sequences kept under an id.
/// </summary>
public sealed class MessageBus(SequenceRunner sequences, Log log)
{
    private readonly Dictionary<string, List<Listener>> _listeners = [];
    private readonly List<ClickBinding> _clicks = [];
    private readonly Dictionary<int, object> _timedSequenceOwners = [];
    private int _nextSequenceId;
    private int _nextDelayedId;

    public void AddListener(object owner, string messageName, Action<Message> handler)
    {
        if (!_listeners.TryGetValue(messageName, out var list))
        {
            list = [];
            _listeners[messageName] = list;
        }

        list.Add(new Listener(owner, handler));
    }

    /// <summary>Delivers at once when <paramref name="delaySeconds"/> is 0, else that many seconds of game time later.</summary>
    public void SendMessage(object sender, string messageName, object? data = null, float delaySeconds = 0f)
    {
        var message = new Message(messageName, sender, data);
        if (delaySeconds <= 0f)
        {
            Deliver(message);
            return;
        }

        sequences.Start(this, $"delayed:{_nextDelayedId++}", DeliverLater(message, delaySeconds));
    }

    public int ListenerCount(string messageName) => _listeners.TryGetValue(messageName, out var list) ? list.Count : 0;

    public void AddClickEvent(object owner, IClickSource button, Action action)
    {
        button.Clicked += action;
        _clicks.Add(new ClickBinding(owner, button, action));
    }

    /// <summary>Starts a sequence owned by <paramref name="owner"/>; the id ends it.</summary>
    public int BeginTimedSequence(object owner, IEnumerator<Wait> steps)
    {
        var id = ++_nextSequenceId;
        _timedSequenceOwners[id] = owner;
        sequences.Start(this, SequenceName(id), steps);
        return id;
    }

    public void EndTimedSequence(int id)
    {
        sequences.Stop(this, SequenceName(id));
        _timedSequenceOwners.Remove(id);
    }

    /// <summary>Removes every listener, click action and timed sequence of the owner.</summary>
    public void RemoveAllListenersFrom(object owner)
    {
        foreach (var list in _listeners.Values)
        {
            list.RemoveAll(l => l.Owner == owner);
        }

        for (var i = _clicks.Count - 1; i >= 0; i--)
        {
            if (_clicks[i].Owner == owner)
            {
                _clicks[i].Button.Clicked -= _clicks[i].Action;
                _clicks.RemoveAt(i);
            }
        }

        foreach (var (id, sequenceOwner) in _timedSequenceOwners.ToArray())
        {
            if (sequenceOwner == owner)
            {
                EndTimedSequence(id);
            }
        }
    }

    private IEnumerator<Wait> DeliverLater(Message message, float delaySeconds)
    {
        yield return Wait.Seconds(delaySeconds);
        Deliver(message);
    }

    private void Deliver(Message message)
    {
        if (!_listeners.TryGetValue(message.Name, out var list))
        {
            return;
        }

        // A snapshot: listeners removed or added by a handler do not change this delivery. It is
        // a pooled array, so a message sent on every tap does not feed the garbage collector.
        var count = list.Count;
        var snapshot = ArrayPool<Listener>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var listener = snapshot[i];
                try
                {
                    listener.Handler(message);
                }
                catch (Exception ex)
                {
                    log.Error($"A listener of '{message.Name}' owned by {listener.Owner} failed: {ex}");
                }
            }
        }
        finally
        {
            ArrayPool<Listener>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private static string SequenceName(int id) => $"timed:{id}";

    private readonly record struct Listener(object Owner, Action<Message> Handler);

    private readonly record struct ClickBinding(object Owner, IClickSource Button, Action Action);
}

using Meadow.Engine;

namespace Meadow.Platform.Events;

/// <summary>A set of listeners registered together and removed together (a component's listeners, say).</summary>
public sealed class EventGroup
{
    private readonly List<(Type Type, Action<IEventMessage> Listener)> _entries = [];
    private readonly EventDispatcher _dispatcher;

    /// <summary>A group on the current player's dispatcher.</summary>
    public EventGroup()
        : this(EventDispatcher.Current)
    {
    }

    public EventGroup(EventDispatcher dispatcher) => _dispatcher = dispatcher;

    public int Count => _entries.Count;

    public void AddListener<TMessage>(Action<IEventMessage> listener)
        where TMessage : IEventMessage => AddListener(typeof(TMessage), listener);

    public void AddListener(Type messageType, Action<IEventMessage> listener)
    {
        _dispatcher.AddListener(messageType, listener);
        _entries.Add((messageType, listener));
    }

    public void RemoveAllListener()
    {
        foreach ((Type type, Action<IEventMessage> listener) in _entries)
        {
            _dispatcher.RemoveListener(type, listener);
        }

        _entries.Clear();
    }
}

using Meadow.Engine;

namespace Meadow.Platform.Events;

/// <summary>
/// Typed message dispatch, one per player. <see cref="Send"/> is synchronous: every listener registered for the
/// message's concrete type runs, in registration order, over a snapshot (listeners added or removed during a send
/// take effect from the next send; a removed listener that has not yet run is skipped). Nested sends are allowed.
/// A throwing listener is logged and the others still run. Main thread only.
/// </summary>
public sealed class EventDispatcher
{
    private readonly Dictionary<Type, List<Listener>> _listeners = [];
    private readonly Player _player;

    private EventDispatcher(Player player) => _player = player;

    /// <summary>The current player's dispatcher.</summary>
    public static EventDispatcher Current => For(Player.Current);

    public bool IsInitialized { get; private set; }

    public static EventDispatcher For(Player player) => player.Services.Get(static p => new EventDispatcher(p));

    /// <summary>Initialises the current player's dispatcher; calling again is harmless.</summary>
    public static void Initialize() => Current.IsInitialized = true;

    /// <summary>Sends a message to the current player's listeners.</summary>
    public static void SendMessage(IEventMessage message) => Current.Send(message);

    public void AddListener(Type messageType, Action<IEventMessage> listener)
    {
        ArgumentNullException.ThrowIfNull(messageType);
        ArgumentNullException.ThrowIfNull(listener);
        if (!typeof(IEventMessage).IsAssignableFrom(messageType))
        {
            throw new ArgumentException($"{messageType.Name} is not an event message type.", nameof(messageType));
        }

        if (!_listeners.TryGetValue(messageType, out List<Listener>? list))
        {
            list = [];
            _listeners[messageType] = list;
        }

        list.Add(new Listener(listener));
    }

    public void RemoveListener(Type messageType, Action<IEventMessage> listener)
    {
        if (_listeners.TryGetValue(messageType, out List<Listener>? list))
        {
            int i = list.FindIndex(l => l.Callback == listener && !l.Removed);
            if (i >= 0)
            {
                list[i].Removed = true;
                list.RemoveAt(i);
            }
        }
    }

    public int ListenerCount(Type messageType) => _listeners.TryGetValue(messageType, out List<Listener>? l) ? l.Count : 0;

    public void Send(IEventMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!_listeners.TryGetValue(message.GetType(), out List<Listener>? list) || list.Count == 0)
        {
            return;
        }

        Listener[] snapshot = list.ToArray();
        foreach (Listener l in snapshot)
        {
            if (l.Removed)
            {
                continue;
            }

            try
            {
                l.Callback(message);
            }
            catch (Exception e)
            {
                _player.Logger.Exception(e);
            }
        }
    }

    private sealed class Listener(Action<IEventMessage> callback)
    {
        public Action<IEventMessage> Callback { get; } = callback;

        public bool Removed { get; set; }
    }
}

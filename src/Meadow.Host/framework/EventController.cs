using System.Diagnostics.CodeAnalysis;
using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// Listeners keyed by an event id, each a callback of zero to six typed arguments. A trigger calls, in
/// registration order, every listener of the key whose argument list fits and logs the ones that do not.
/// Registration reports a callback type that differs from the key's first listener and a repeated callback,
/// but registers it all the same; a null callback is refused. Listeners may add or remove listeners while a
/// trigger runs: the trigger walks the key's listener array as it was when it started (registration changes store
/// a new array, so a trigger copies nothing), skips listeners removed meanwhile and does not call ones added
/// meanwhile. Main thread only.
/// </summary>
/// <typeparam name="Key">The event id type (an enumeration or a string, typically).</typeparam>
[SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The type parameter name the updatable logic knows.")]
public sealed class EventController<Key>
    where Key : notnull
{
    private readonly Dictionary<Key, Registrations> m_Events = [];

    // The key found last: triggers of one key in a row skip the dictionary.
    private Key? _lastKey;
    private Registrations? _last;

    /// <summary>Registers a callback of any delegate type under <paramref name="key"/>.</summary>
    public void AddListener(Key key, Delegate? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener(Key key, Delegate? callback) => OnRemoveListener(key, callback);

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener(Key key, Action? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener(Key key, Action? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent(Key key)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action call)
            {
                call();
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener<T1>(Key key, Action<T1>? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener<T1>(Key key, Action<T1>? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent<T1>(Key key, T1 p1)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action<T1> call)
            {
                call(p1);
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener<T1, T2>(Key key, Action<T1, T2>? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener<T1, T2>(Key key, Action<T1, T2>? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent<T1, T2>(Key key, T1 p1, T2 p2)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action<T1, T2> call)
            {
                call(p1, p2);
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener<T1, T2, T3>(Key key, Action<T1, T2, T3>? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener<T1, T2, T3>(Key key, Action<T1, T2, T3>? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent<T1, T2, T3>(Key key, T1 p1, T2 p2, T3 p3)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action<T1, T2, T3> call)
            {
                call(p1, p2, p3);
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener<T1, T2, T3, T4>(Key key, Action<T1, T2, T3, T4>? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener<T1, T2, T3, T4>(Key key, Action<T1, T2, T3, T4>? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent<T1, T2, T3, T4>(Key key, T1 p1, T2 p2, T3 p3, T4 p4)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action<T1, T2, T3, T4> call)
            {
                call(p1, p2, p3, p4);
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener<T1, T2, T3, T4, T5>(Key key, Action<T1, T2, T3, T4, T5>? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener<T1, T2, T3, T4, T5>(Key key, Action<T1, T2, T3, T4, T5>? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent<T1, T2, T3, T4, T5>(Key key, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action<T1, T2, T3, T4, T5> call)
            {
                call(p1, p2, p3, p4, p5);
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Registers a callback under <paramref name="key"/>.</summary>
    public void AddListener<T1, T2, T3, T4, T5, T6>(Key key, Action<T1, T2, T3, T4, T5, T6>? callback) => OnAddListener(key, callback);

    /// <summary>Removes the first registration equal to <paramref name="callback"/>.</summary>
    public void RemoveListener<T1, T2, T3, T4, T5, T6>(Key key, Action<T1, T2, T3, T4, T5, T6>? callback) => OnRemoveListener(key, callback);

    /// <summary>Calls the key's listeners that accept these arguments; a listener's exception ends the trigger.</summary>
    public void TriggerEvent<T1, T2, T3, T4, T5, T6>(Key key, T1 p1, T2 p2, T3 p3, T4 p4, T5 p5, T6 p6)
    {
        Listener[] listeners = Find(key);
        for (int i = 0; i < listeners.Length; i++)
        {
            Listener listener = listeners[i];
            if (listener.Removed)
            {
                continue;
            }

            if (listener.Callback is Action<T1, T2, T3, T4, T5, T6> call)
            {
                call(p1, p2, p3, p4, p5, p6);
            }
            else
            {
                ReportMismatch(key);
            }
        }
    }

    /// <summary>Removes every listener and every key.</summary>
    public void Cleanup()
    {
        foreach (Registrations registrations in m_Events.Values)
        {
            foreach (Listener listener in registrations.Items)
            {
                listener.Removed = true;
            }

            registrations.Items = [];
        }

        m_Events.Clear();
        _last = null;
        _lastKey = default;
    }

    private void OnAddListener(Key key, Delegate? callback)
    {
        if (callback is null)
        {
            Log.Error($"EventID {key}: a null listener was refused.");
            return;
        }

        if (!m_Events.TryGetValue(key, out Registrations? registrations))
        {
            registrations = new Registrations();
            m_Events[key] = registrations;
        }

        Listener[] old = registrations.Items;
        if (old.Length > 0)
        {
            Type first = old[0].Callback.GetType();
            if (callback.GetType() != first)
            {
                Log.Error(string.Format("当前EvnetID：{0}, {1}和{2}参数不一致！", key, callback.GetType().FullName, first.FullName));
            }

            if (Array.Exists(old, l => l.Callback.Equals(callback)))
            {
                Log.Error(string.Format("当前EventID：{0}, 该{1}重复注册！", key, callback.GetType().FullName));
            }
        }

        var items = new Listener[old.Length + 1];
        old.CopyTo(items, 0);
        items[^1] = new Listener(callback);
        registrations.Items = items;
    }

    private void OnRemoveListener(Key key, Delegate? callback)
    {
        if (callback is null || !m_Events.TryGetValue(key, out Registrations? registrations))
        {
            return;
        }

        Listener[] old = registrations.Items;
        int index = Array.FindIndex(old, l => l.Callback.Equals(callback));
        if (index >= 0)
        {
            old[index].Removed = true;
            var items = new Listener[old.Length - 1];
            Array.Copy(old, items, index);
            Array.Copy(old, index + 1, items, index, items.Length - index);
            registrations.Items = items;
        }
    }

    private Listener[] Find(Key key)
    {
        Registrations? last = _last;
        if (last is not null && EqualityComparer<Key>.Default.Equals(_lastKey, key))
        {
            return last.Items;
        }

        if (!m_Events.TryGetValue(key, out Registrations? registrations))
        {
            return [];
        }

        _lastKey = key;
        _last = registrations;
        return registrations.Items;
    }

    private static void ReportMismatch(Key key) => Log.Error("Event参数异常：" + key);

    /// <summary>
    /// A key's listeners in registration order. The array is never changed once stored: adding or removing stores
    /// a new one, so a trigger walks the array it started with as its snapshot.
    /// </summary>
    private sealed class Registrations
    {
        public Listener[] Items { get; set; } = [];
    }

    /// <summary>One registration; marked when removed so a trigger walking an older array skips it.</summary>
    private sealed class Listener(Delegate callback)
    {
        public Delegate Callback { get; } = callback;

        public bool Removed { get; set; }
    }
}

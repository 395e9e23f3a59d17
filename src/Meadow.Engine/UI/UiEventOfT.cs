/*
 * Keeps runtime delegates and persistent object-and-method pairs in two lists and runs both with
 * one value. Invoke copies the delegates into a reusable array, calls them in the order they were
 * added, then hands the pairs to UiEvent.InvokePersistent.
 */
namespace Meadow.Engine.UI;

/// <summary>A UI event with one argument; the same rules as <see cref="UiEvent"/>.</summary>
public class UiEvent<T> : IInstanceCopy
{
    private readonly List<Action<T>> _listeners = [];
    private readonly List<(EngineObject Target, string Method)> _persistent = [];
    private Action<T>[] _snapshot = [];

    public int ListenerCount => _listeners.Count + _persistent.Count;

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the public method <paramref name="method"/> of <paramref name="target"/> (taking a <typeparamref name="T"/>, or nothing) on each invoke.</summary>
    public void AddPersistentListener(EngineObject target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        _persistent.Add((target, method));
    }

    public void Invoke(T value)
    {
        int count = _listeners.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Action<T>[Math.Max(count, _snapshot.Length * 2)];
        }

        Action<T>[] snapshot = _snapshot;
        _listeners.CopyTo(snapshot);
        // With the field emptied, a nested Invoke allocates its own array instead of overwriting
        // the one being walked.
        _snapshot = [];
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i](value);
            }
        }
        finally
        {
            // Runs even when a listener throws. Clearing lets removed listeners be collected, and
            // the larger array is kept: after an outer 3 and a nested 4, the 4 stays.
            Array.Clear(snapshot, 0, count);
            if (_snapshot.Length < snapshot.Length)
            {
                _snapshot = snapshot;
            }
        }

        // Looks up the method by the value's runtime type, then without parameters; a null value
        // tries only the latter. Not reached when a delegate above throws.
        UiEvent.InvokePersistent(_persistent, value);
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = (UiEvent<T>)Activator.CreateInstance(GetType())!;
        foreach ((EngineObject target, string method) in _persistent)
        {
            copy._persistent.Add(((EngineObject)remap(target)!, method));
        }

        return copy;
    }
}

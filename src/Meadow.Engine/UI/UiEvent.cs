using System.Reflection;

namespace Meadow.Engine.UI;

/// <summary>
/// A UI event with no argument. Listeners may be added more than once (each runs each time); <see cref="Invoke"/>
/// runs over a snapshot, so a listener may clear and refill its own event. Persistent listeners (an object and
/// a method name) are copied with instantiation, pointed at the copy when the object is in the copied tree;
/// runtime delegates belong to whoever added them and are not copied. Main thread.
/// </summary>
public class UiEvent : IInstanceCopy
{
    private readonly List<Action> _listeners = [];
    private readonly List<(EngineObject Target, string Method)> _persistent = [];
    private Action[] _snapshot = [];

    /// <summary>Runtime and persistent listeners together.</summary>
    public int ListenerCount => _listeners.Count + _persistent.Count;

    public int PersistentListenerCount => _persistent.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes one registration of <paramref name="listener"/>.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    /// <summary>Removes every runtime listener; persistent ones stay.</summary>
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls the public parameterless method <paramref name="method"/> of <paramref name="target"/> on each invoke.</summary>
    public void AddPersistentListener(EngineObject target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        _persistent.Add((target, method));
    }

    public void Invoke()
    {
        int count = _listeners.Count;
        if (_snapshot.Length < count)
        {
            _snapshot = new Action[Math.Max(count, _snapshot.Length * 2)];
        }

        Action[] snapshot = _snapshot;
        _listeners.CopyTo(snapshot);

        // The shared array can be reused by a nested invoke, so take our own when we are re-entered.
        _snapshot = [];
        try
        {
            for (int i = 0; i < count; i++)
            {
                snapshot[i]();
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            if (_snapshot.Length < snapshot.Length)
            {
                _snapshot = snapshot;
            }
        }

        InvokePersistent(_persistent, null);
    }

    public object CopyForInstance(Func<object?, object?> remap)
    {
        var copy = (UiEvent)Activator.CreateInstance(GetType())!;
        foreach ((EngineObject target, string method) in _persistent)
        {
            copy._persistent.Add(((EngineObject)remap(target)!, method));
        }

        return copy;
    }

    internal static void InvokePersistent(List<(EngineObject Target, string Method)> persistent, object? argument)
    {
        if (persistent.Count == 0)
        {
            return;
        }

        foreach ((EngineObject target, string method) in persistent.ToArray())
        {
            if (!target.IsAlive)
            {
                continue;
            }

            Type[] signature = argument is null ? Type.EmptyTypes : [argument.GetType()];
            MethodInfo? m = target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, signature)
                ?? target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
            if (m is null)
            {
                Logger.Global.Warning($"{target.Name} has no public method {method} for a UI event.");
                continue;
            }

            m.Invoke(target, m.GetParameters().Length == 0 ? null : [argument]);
        }
    }
}

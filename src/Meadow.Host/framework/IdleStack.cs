using System.Diagnostics.CodeAnalysis;

namespace LumbraFramework;

/// <summary>
/// The idle items of one typed pool: the most recently given-back item is taken first, and an item already idle is
/// refused, so two borrowers never share it. Main thread only.
/// </summary>
internal sealed class IdleStack<T>
    where T : class
{
    private readonly Stack<T> _items = new();
    private readonly HashSet<T> _idle = new(ReferenceEqualityComparer.Instance);

    public bool TryTake([NotNullWhen(true)] out T? item)
    {
        if (!_items.TryPop(out item))
        {
            return false;
        }

        _idle.Remove(item);
        return true;
    }

    /// <summary>Runs <paramref name="reset"/> on <paramref name="item"/> and keeps it; false (nothing run) when it is already idle.</summary>
    public bool TryPut(T item, Action<T>? reset)
    {
        if (!_idle.Add(item))
        {
            return false;
        }

        reset?.Invoke(item);
        _items.Push(item);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _idle.Clear();
    }
}

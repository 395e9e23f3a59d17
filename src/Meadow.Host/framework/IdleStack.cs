using System.Diagnostics.CodeAnalysis;

namespace LumbraFramework;

/// <summary>
/// The idle items of one typed pool: the most recently given-back item is taken first, and an item already idle is
/// refused, so two borrowers never share it. A few idle items are checked by a scan; past
/// <see cref="ScanLimit"/> a set of the idle items keeps the check constant. Main thread only.
/// </summary>
internal sealed class IdleStack<T>
    where T : class
{
    internal const int ScanLimit = 16;

    private T[] _items = new T[4];
    private int _count;
    private HashSet<T>? _idle;

    public bool TryTake([NotNullWhen(true)] out T? item)
    {
        if (_count == 0)
        {
            item = null;
            return false;
        }

        item = _items[--_count];
        _items[_count] = null!;
        if (_count == 0)
        {
            _idle = null;
        }
        else
        {
            _idle?.Remove(item);
        }

        return true;
    }

    /// <summary>Runs <paramref name="reset"/> on <paramref name="item"/> and keeps it; false (nothing run) when it is already idle.</summary>
    public bool TryPut(T item, Action<T>? reset)
    {
        if (IsIdle(item))
        {
            return false;
        }

        reset?.Invoke(item);
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
        }

        _items[_count++] = item;
        if (_idle is not null)
        {
            _idle.Add(item);
        }
        else if (_count > ScanLimit)
        {
            _idle = new HashSet<T>(_items.AsSpan(0, _count).ToArray(), ReferenceEqualityComparer.Instance);
        }

        return true;
    }

    public void Clear()
    {
        Array.Clear(_items);
        _count = 0;
        _idle = null;
    }

    private bool IsIdle(T item)
    {
        if (_idle is not null)
        {
            return _idle.Contains(item);
        }

        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], item))
            {
                return true;
            }
        }

        return false;
    }
}

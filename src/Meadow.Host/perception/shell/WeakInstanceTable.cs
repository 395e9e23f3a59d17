/*
 * Maps keys to objects without keeping those objects alive, so a lookup can fail after garbage
 * collection even though nobody removed the key. Dead entries stay in the dictionary until Add
 * meets them, under its own key or in a sweep of a full table, or until Remove takes them out. One
 * lock guards the dictionary on every path.
 */
namespace Meadow.Host.Perception;

/// <summary>
/// A bounded table of live objects held weakly by key: when it is full it first drops entries whose object has
/// died, then refuses with "The table is full"; a second live object under one key is refused. Thread-safe.
/// </summary>
public sealed class WeakInstanceTable<TKey, TValue>
    where TKey : notnull
    where TValue : class
{
    private readonly Dictionary<TKey, WeakReference<TValue>> _entries = [];
    private readonly Lock _lock = new();

    public WeakInstanceTable(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>
    /// Counts stored entries, including those whose object has died, so it can exceed the number of
    /// live objects.
    /// </summary>
    public int Count
    {
        get
        {
            lock (_lock)
            {
                return _entries.Count;
            }
        }
    }

    public void Add(TKey key, TValue value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out WeakReference<TValue>? existing))
            {
                if (existing.TryGetTarget(out _))
                {
                    throw new ArgumentException($"Another instance is registered under the key {key}.", nameof(key));
                }

                // Dropping the dead entry first frees its slot: with capacity 2 and two entries
                // the count falls to 1, so the sweep below is skipped.
                _entries.Remove(key);
            }

            if (_entries.Count >= Capacity)
            {
                // ToList completes the scan before the first removal, so the query never walks a
                // dictionary that is being changed.
                foreach (TKey dead in _entries.Where(static e => !e.Value.TryGetTarget(out _)).Select(static e => e.Key).ToList())
                {
                    _entries.Remove(dead);
                }

                if (_entries.Count >= Capacity)
                {
                    throw new InvalidOperationException("The table is full");
                }
            }

            _entries[key] = new WeakReference<TValue>(value);
        }
    }

    /// <summary>
    /// Gives false and null both for an unknown key and for a collected object, and leaves the dead
    /// entry in place. On success the caller holds a strong reference.
    /// </summary>
    public bool TryGetValue(TKey key, out TValue? value)
    {
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out WeakReference<TValue>? reference) && reference.TryGetTarget(out TValue? target))
            {
                value = target;
                return true;
            }
        }

        value = null;
        return false;
    }

    /// <summary>
    /// True means an entry existed, even if its object had already died.
    /// </summary>
    public bool Remove(TKey key)
    {
        lock (_lock)
        {
            return _entries.Remove(key);
        }
    }
}

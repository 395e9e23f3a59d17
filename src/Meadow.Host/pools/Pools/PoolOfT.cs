using System.Numerics;
using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>
/// Reusable clones of a template component's scene object. <see cref="Get"/> hands out the first free clone in
/// clone-list order (making one while the limit allows), <see cref="Take(T)"/> takes it back. Engine main thread only.
/// </summary>
/// <remarks>
/// Bookkeeping beside the two lists keeps every operation from walking them: a position map and a free-position
/// bitset find the first free clone in list order, and busy entries carry a hand-out ticket, so taking back only
/// clears a flag and stale entries are compacted away in bulk. A clone destroyed by someone else is dropped when a
/// walk meets it; the limit counts live clones. Busy entries whose clone was dropped by <see cref="SetCount"/> or
/// <see cref="Clear"/> stay in the list but are never seen as handed out again.
/// </remarks>
public sealed class Pool<T> : IPool<T>
    where T : Component
{
    private readonly T _source;
    private readonly List<T> _clones;
    private readonly List<BusyEntry> _busyObjects = [];

    // Parallel to _clones: the ticket of the current hand-out, 0 while free.
    private readonly List<long> _tickets;
    private readonly Dictionary<T, int> _positions = new(ReferenceEqualityComparer.Instance);
    private int _count;
    private Transform? _container;
    private ulong[] _free = [];
    private int _freeHint;
    private int _busyCount;
    private long _lastTicket;

    private Pool(T source, int count, Transform? container)
    {
        _source = source;
        _container = container;
        _count = Math.Max(0, count);
        _clones = new List<T>(_count);
        _tickets = new List<long>(_count);
    }

    public T Source => _source;

    public int Count => _count;

    public Transform? Container => _container;

    Component IPool.Source => _source;

    internal static Pool<T> Create(T source, int count, Transform? container)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new Pool<T>(source, count, container);
    }

    /// <summary>Hands out a free clone, creating one while the limit allows; null when every clone is handed out and the pool is full.</summary>
    public T? Get()
    {
        for (int at = FirstFree(); at >= 0; at = FirstFree())
        {
            if (EngineObject.Alive(_clones[at]))
            {
                return HandOut(at);
            }

            RemoveAt(at);
        }

        if (IsFull())
        {
            return null;
        }

        T clone = Instantiator.Instantiate(_source, _container);
        Append(clone);
        if (clone is IPoolObject created)
        {
            created.OnCreatedInPool();
        }

        // The callback may have reshaped the pool; hand out what is still ours.
        return _positions.TryGetValue(clone, out int position) && _tickets[position] == 0 && EngineObject.Alive(clone)
            ? HandOut(position)
            : null;
    }

    /// <summary>
    /// Takes a handed-out clone back, or adopts an object the pool never made (free at once, moved under the
    /// container keeping its world position), and deactivates it. A destroyed object is skipped.
    /// </summary>
    /// <exception cref="ArgumentException">The clone is already free.</exception>
    /// <exception cref="InvalidOperationException">A foreign object and the pool is full.</exception>
    public void Take(T clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        if (!EngineObject.Alive(clone))
        {
            return;
        }

        if (_positions.TryGetValue(clone, out int position))
        {
            if (_tickets[position] == 0)
            {
                throw new ArgumentException("Passed object already free.");
            }

            _tickets[position] = 0;
            _busyCount--;
            SetFree(position, true);
            CompactBusyIfStale();
        }
        else
        {
            if (IsFull())
            {
                throw new InvalidOperationException("Can't add clone to pool, because pool is full");
            }

            clone.Transform.SetParent(_container, true);
            Append(clone);
        }

        clone.SceneObject.SetActive(false);
    }

    /// <summary>Takes back every live handed-out clone in hand-out order; an error from one stops the rest.</summary>
    public void TakeAll()
    {
        var handedOut = new List<T>(_busyCount);
        foreach (BusyEntry entry in _busyObjects)
        {
            if (IsHandedOut(entry) && EngineObject.Alive(entry.Clone))
            {
                handedOut.Add(entry.Clone);
            }
        }

        foreach (T clone in handedOut)
        {
            Take(clone);
        }
    }

    /// <summary>Creates inactive clones up to the limit, so no creation happens later. Unlimited pools make none.</summary>
    public Pool<T> NonLazy()
    {
        DropDestroyed();
        while (_count != 0 && _clones.Count < _count)
        {
            T clone = Instantiator.Instantiate(_source, _container);
            clone.SceneObject.SetActive(false);
            Append(clone);
        }

        return this;
    }

    /// <summary>
    /// Changes the limit (negative is 0, 0 is unlimited and drops nothing). Lowering it, or limiting an unlimited pool,
    /// drops the clones at positions from <paramref name="count"/> on, destroying them when asked, handed out or not.
    /// </summary>
    public Pool<T> SetCount(int count, bool destroyClones = true)
    {
        count = Math.Max(0, count);
        if (count == 0)
        {
            _count = 0;
            return this;
        }

        if (_count == 0 || count <= _count)
        {
            if (_clones.Count > count)
            {
                if (destroyClones)
                {
                    for (int i = count; i < _clones.Count; i++)
                    {
                        DestroyClone(_clones[i]);
                    }
                }

                TruncateTo(count);
            }
        }

        _count = count;
        _clones.EnsureCapacity(count);
        _tickets.EnsureCapacity(count);
        _busyObjects.EnsureCapacity(count);
        return this;
    }

    /// <summary>Moves every clone, handed out or not, under <paramref name="container"/>; later clones are made there too.</summary>
    public Pool<T> SetContainer(Transform? container, bool worldPositionStays = true)
    {
        _container = container;
        foreach (T clone in _clones)
        {
            if (EngineObject.Alive(clone))
            {
                clone.Transform.SetParent(container, worldPositionStays);
            }
        }

        return this;
    }

    /// <summary>Forgets every clone, destroying the live ones when asked. Handed-out clones are not taken back.</summary>
    public Pool<T> Clear(bool destroyClones = true)
    {
        if (destroyClones)
        {
            foreach (T clone in _clones)
            {
                DestroyClone(clone);
            }
        }

        TruncateTo(0);
        return this;
    }

    /// <summary>A wait that keeps a routine suspended while no clone is free (an empty pool included); tested once per frame.</summary>
    public YieldInstruction WaitForFreeObject() => new FreeObjectWait<T>(this);

    /// <summary>True when a clone is free, or a clone slot was freed by an outside destroy.</summary>
    internal bool HasFreeObject()
    {
        if (_clones.Count == 0)
        {
            return false;
        }

        if (_busyCount < _clones.Count)
        {
            return true;
        }

        foreach (T clone in _clones)
        {
            if (!EngineObject.Alive(clone))
            {
                return true;
            }
        }

        return false;
    }

    void IPool.Take(Component clone)
    {
        ArgumentNullException.ThrowIfNull(clone);
        if (clone is not T typed)
        {
            throw new ArgumentException($"A pool of {typeof(T).Name} cannot take a {clone.GetType().Name}.", nameof(clone));
        }

        Take(typed);
    }

    Component? IPool.Get() => Get();

    IPool IPool.SetCount(int count, bool destroyClones) => SetCount(count, destroyClones);

    IPool IPool.SetContainer(Transform? container, bool worldPositionStays) => SetContainer(container, worldPositionStays);

    IPool IPool.Clear(bool destroyClones) => Clear(destroyClones);

    IPool IPool.NonLazy() => NonLazy();

    IPool<T> IPool<T>.SetCount(int count, bool destroyClones) => SetCount(count, destroyClones);

    IPool<T> IPool<T>.SetContainer(Transform? container, bool worldPositionStays) => SetContainer(container, worldPositionStays);

    IPool<T> IPool<T>.Clear(bool destroyClones) => Clear(destroyClones);

    IPool<T> IPool<T>.NonLazy() => NonLazy();

    private static void DestroyClone(T clone)
    {
        if (EngineObject.Alive(clone))
        {
            EngineObject.Destroy(clone.SceneObject);
        }
    }

    private T HandOut(int position)
    {
        T clone = _clones[position];
        long ticket = ++_lastTicket;
        _tickets[position] = ticket;
        _busyCount++;
        SetFree(position, false);
        _busyObjects.Add(new BusyEntry(clone, ticket));
        clone.SceneObject.SetActive(true);
        if (clone is IPoolObject pooled)
        {
            pooled.OnGettingFromPool();
        }

        return clone;
    }

    /// <summary>Full when the limit is reached by live clones; dead ones are dropped to find out.</summary>
    private bool IsFull()
    {
        if (_count == 0 || _clones.Count < _count)
        {
            return false;
        }

        DropDestroyed();
        return _clones.Count >= _count;
    }

    private bool IsHandedOut(BusyEntry entry) =>
        _positions.TryGetValue(entry.Clone, out int position) && _tickets[position] == entry.Ticket;

    private void Append(T clone)
    {
        int position = _clones.Count;
        _clones.Add(clone);
        _tickets.Add(0);
        _positions[clone] = position;
        SetFree(position, true);
    }

    private void RemoveAt(int position)
    {
        _positions.Remove(_clones[position]);
        if (_tickets[position] != 0)
        {
            _busyCount--;
        }

        _clones.RemoveAt(position);
        _tickets.RemoveAt(position);
        Reindex(position);
    }

    private void DropDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < _clones.Count; i++)
        {
            T clone = _clones[i];
            if (EngineObject.Alive(clone))
            {
                _clones[kept] = clone;
                _tickets[kept] = _tickets[i];
                kept++;
            }
            else
            {
                _positions.Remove(clone);
                if (_tickets[i] != 0)
                {
                    _busyCount--;
                }
            }
        }

        if (kept == _clones.Count)
        {
            return;
        }

        _clones.RemoveRange(kept, _clones.Count - kept);
        _tickets.RemoveRange(kept, _tickets.Count - kept);
        Reindex(0);
    }

    private void TruncateTo(int count)
    {
        for (int i = count; i < _clones.Count; i++)
        {
            _positions.Remove(_clones[i]);
            if (_tickets[i] != 0)
            {
                _busyCount--;
            }
        }

        _clones.RemoveRange(count, _clones.Count - count);
        _tickets.RemoveRange(count, _tickets.Count - count);
        Reindex(count);
        CompactBusyIfStale();
    }

    /// <summary>Renews positions from <paramref name="from"/> on and rebuilds the free bitset.</summary>
    private void Reindex(int from)
    {
        for (int i = from; i < _clones.Count; i++)
        {
            _positions[_clones[i]] = i;
        }

        Array.Clear(_free);
        _freeHint = 0;
        for (int i = 0; i < _clones.Count; i++)
        {
            if (_tickets[i] == 0)
            {
                SetFree(i, true);
            }
        }
    }

    private void SetFree(int position, bool free)
    {
        int word = position >> 6;
        if (word >= _free.Length)
        {
            Array.Resize(ref _free, Math.Max(word + 1, Math.Max(4, _free.Length * 2)));
        }

        ulong bit = 1UL << (position & 63);
        if (free)
        {
            _free[word] |= bit;
            _freeHint = Math.Min(_freeHint, word);
        }
        else
        {
            _free[word] &= ~bit;
        }
    }

    private int FirstFree()
    {
        for (int word = _freeHint; word < _free.Length; word++)
        {
            if (_free[word] != 0)
            {
                _freeHint = word;
                return (word << 6) + BitOperations.TrailingZeroCount(_free[word]);
            }
        }

        _freeHint = _free.Length;
        return -1;
    }

    // Taking back leaves the entry behind; sweep once stale entries outnumber live ones, so the cost stays constant per operation.
    private void CompactBusyIfStale()
    {
        if (_busyObjects.Count <= 16 || _busyObjects.Count <= 2 * _busyCount)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < _busyObjects.Count; i++)
        {
            BusyEntry entry = _busyObjects[i];
            if (IsHandedOut(entry))
            {
                _busyObjects[kept++] = entry;
            }
        }

        _busyObjects.RemoveRange(kept, _busyObjects.Count - kept);
    }

    private readonly struct BusyEntry(T clone, long ticket)
    {
        public T Clone { get; } = clone;

        public long Ticket { get; } = ticket;
    }
}

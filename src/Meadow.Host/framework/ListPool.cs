using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// One static pool of lists per element type, made on the first borrow. Lists come back cleared with their
/// capacity kept; a list given back twice is stored once (logged and ignored). Main thread only.
/// </summary>
/// <typeparam name="T">The element type.</typeparam>
public sealed class ListPool<T> : PoolBase
{
    private static ListPool<T>? Instance;
    private IdleStack<List<T>>? _pool;

    private ListPool()
    {
    }

    /// <summary>An empty list: the most recently given-back one, or a new one.</summary>
    public static List<T> Get()
    {
        ListPool<T> pool = Init();
        if (pool._pool!.TryTake(out List<T>? list))
        {
            return list;
        }

        return [];
    }

    /// <summary>Clears and keeps a list; dropped when no pool exists.</summary>
    public static void Release(List<T>? list)
    {
        ListPool<T>? pool = Instance;
        if (list is null || pool?._pool is null)
        {
            return;
        }

        if (!pool._pool.TryPut(list, static l => l.Clear()))
        {
            Log.Error($"ListPool<{typeof(T).Name}>: this list was already given back; the second give-back is ignored.");
        }
    }

    /// <summary>Empties this type's pool and forgets it, whichever pool object it is called on.</summary>
    public void Dispose()
    {
        ListPool<T>? pool = Instance;
        if (pool is null)
        {
            return;
        }

        pool._pool?.Clear();
        pool._pool = null;
        Instance = null;
    }

    private static ListPool<T> Init()
    {
        if (Instance is null)
        {
            Instance = new ListPool<T> { _pool = new IdleStack<List<T>>() };
            Pool.AllPool.Add(Instance);
        }

        return Instance;
    }
}

using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// One static pool of dictionaries per key and value type, made on the first borrow. Dictionaries come back
/// cleared with their capacity kept; one given back twice is stored once (logged and ignored). Main thread only.
/// </summary>
/// <typeparam name="Key">The key type.</typeparam>
/// <typeparam name="Value">The value type.</typeparam>
#pragma warning disable CA1715 // The type parameter names the updatable logic knows.
public sealed class DictionaryPool<Key, Value> : PoolBase
#pragma warning restore CA1715
    where Key : notnull
{
    private static DictionaryPool<Key, Value>? Instance;
    private IdleStack<Dictionary<Key, Value>>? _pool;

    private DictionaryPool()
    {
    }

    /// <summary>An empty dictionary: the most recently given-back one, or a new one.</summary>
    public static Dictionary<Key, Value> Get()
    {
        DictionaryPool<Key, Value> pool = Init();
        if (pool._pool!.TryTake(out Dictionary<Key, Value>? map))
        {
            return map;
        }

        return [];
    }

    /// <summary>Clears and keeps a dictionary; dropped when no pool exists.</summary>
    public static void Release(Dictionary<Key, Value>? map)
    {
        DictionaryPool<Key, Value>? pool = Instance;
        if (map is null || pool?._pool is null)
        {
            return;
        }

        if (!pool._pool.TryPut(map, static m => m.Clear()))
        {
            Log.Error($"DictionaryPool<{typeof(Key).Name}, {typeof(Value).Name}>: this dictionary was already given back; the second give-back is ignored.");
        }
    }

    /// <summary>Empties this type's pool and forgets it, whichever pool object it is called on.</summary>
    public void Dispose()
    {
        DictionaryPool<Key, Value>? pool = Instance;
        if (pool is null)
        {
            return;
        }

        pool._pool?.Clear();
        pool._pool = null;
        Instance = null;
    }

    private static DictionaryPool<Key, Value> Init()
    {
        if (Instance is null)
        {
            Instance = new DictionaryPool<Key, Value> { _pool = new IdleStack<Dictionary<Key, Value>>() };
            Pool.AllPool.Add(Instance);
        }

        return Instance;
    }
}

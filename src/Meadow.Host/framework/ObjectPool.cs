using Meadow.Engine;

namespace LumbraFramework;

/// <summary>
/// One static pool of plain objects per closed type, made on the first borrow. A borrow from a non-empty pool
/// allocates nothing. An object given back twice is stored once (the second give-back is logged and ignored),
/// so two borrowers never share it. Main thread only.
/// </summary>
/// <typeparam name="T">The pooled type; objects implementing <see cref="IObject"/> are told when given back.</typeparam>
public sealed class ObjectPool<T> : PoolBase
    where T : class, new()
{
    private static ObjectPool<T>? Instance;
    private IdleStack<T>? _pool;

    private ObjectPool()
    {
    }

    /// <summary>The most recently given-back object, or a new one.</summary>
    public static T Get()
    {
        ObjectPool<T> pool = Init();
        if (pool._pool!.TryTake(out T? item))
        {
            return item;
        }

        return new T();
    }

    /// <summary>Gives an object back; dropped when no pool exists (no borrow since start or since <see cref="Dispose"/>).</summary>
    public static void Release(T? item)
    {
        ObjectPool<T>? pool = Instance;
        if (item is null || pool?._pool is null)
        {
            return;
        }

        if (!pool._pool.TryPut(item, static o => (o as IObject)?.OnRelease()))
        {
            Log.Error($"ObjectPool<{typeof(T).Name}>: this object was already given back; the second give-back is ignored.");
        }
    }

    /// <summary>Empties this type's pool and forgets it, whichever pool object it is called on.</summary>
    public void Dispose()
    {
        ObjectPool<T>? pool = Instance;
        if (pool is null)
        {
            return;
        }

        pool._pool?.Clear();
        pool._pool = null;
        Instance = null;
    }

    private static ObjectPool<T> Init()
    {
        if (Instance is null)
        {
            Instance = new ObjectPool<T> { _pool = new IdleStack<T>() };
            Pool.AllPool.Add(Instance);
        }

        return Instance;
    }
}

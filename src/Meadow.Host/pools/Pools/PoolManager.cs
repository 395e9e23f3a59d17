using System.Reflection;
using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>
/// Builds one pool per entry of its list when it is created, and serves them by component type (first match in list
/// order, derived types included), by position or by name (ordinal). Fill <see cref="Pools"/> before the component is
/// created (add it to an inactive object, then activate); later edits are not seen. Engine main thread only.
/// </summary>
public sealed class PoolManager : Behaviour
{
    private static readonly MethodInfo s_createPool = typeof(PoolManager).GetMethod(nameof(CreatePool), BindingFlags.NonPublic | BindingFlags.Static)!;

    [Serialized]
    private List<PoolData> _pools = [];

    private readonly List<IPool<Component>> _poolsObjects = [];

    /// <summary>The list the pools are built from, in order.</summary>
    public List<PoolData> Pools => _pools;

    /// <summary>The pools built, entry i from list entry i; empty until the component is created.</summary>
    public IReadOnlyList<IPool<Component>> PoolObjects => _poolsObjects;

    public IPool<T>? GetPool<T>()
        where T : Component
    {
        foreach (IPool<Component> pool in _poolsObjects)
        {
            if (pool is IPool<T> match)
            {
                return match;
            }
        }

        return null;
    }

    /// <exception cref="ArgumentOutOfRangeException">No pool at <paramref name="index"/>.</exception>
    /// <exception cref="InvalidCastException">The pool there does not hold <typeparamref name="T"/>.</exception>
    public IPool<T> GetPool<T>(int index)
        where T : Component
    {
        IPool<Component> pool = At(index);
        return pool as IPool<T>
            ?? throw new InvalidCastException($"Pool {index} (\"{_pools[index].Name}\") holds {pool.Source.GetType().Name}, not {typeof(T).Name}.");
    }

    /// <summary>The pool of the first entry named exactly <paramref name="name"/>, or null when there is none.</summary>
    /// <exception cref="InvalidCastException">The pool of that name does not hold <typeparamref name="T"/>.</exception>
    public IPool<T>? GetPool<T>(string name)
        where T : Component
    {
        int index = IndexOf(name);
        return index < 0 ? null : GetPool<T>(index);
    }

    /// <exception cref="InvalidOperationException">No pool holds <typeparamref name="T"/>.</exception>
    public T? GetFromPool<T>()
        where T : Component => ByType<T>().Get();

    public T? GetFromPool<T>(int index)
        where T : Component => GetPool<T>(index).Get();

    /// <exception cref="InvalidOperationException">No pool has that name.</exception>
    public T? GetFromPool<T>(string name)
        where T : Component => ByName<T>(name).Get();

    public void TakeToPool(int index, Component component) => At(index).Take(component);

    public void TakeToPool<T>(T component)
        where T : Component => ByType<T>().Take(component);

    public void TakeToPool<T>(string name, T component)
        where T : Component => ByName<T>(name).Take(component);

    protected override void OnCreated() => BuildPools();

    /// <summary>Checks the names, then builds the pools in list order.</summary>
    /// <exception cref="InvalidOperationException">A name is used twice; no pool is built.</exception>
    internal void BuildPools()
    {
        var uses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (PoolData data in _pools)
        {
            uses[data.Name] = uses.GetValueOrDefault(data.Name) + 1;
        }

        foreach (PoolData data in _pools)
        {
            if (uses[data.Name] > 1)
            {
                throw new InvalidOperationException("Pool Manager already contains pool with name \"" + data.Name + "\"");
            }
        }

        _poolsObjects.Clear();
        foreach (PoolData data in _pools)
        {
            Component source = data.Component
                ?? throw new InvalidOperationException($"Pool \"{data.Name}\" has no template component.");

            // The element type is the template's own class, so lookups by a derived type find the pool.
            try
            {
                _poolsObjects.Add((IPool<Component>)s_createPool.MakeGenericMethod(source.GetType()).Invoke(null, [data])!);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                throw e.InnerException;
            }
        }
    }

    private static IPool<Component> CreatePool<T>(PoolData data)
        where T : Component
    {
        Pool<T> pool = Pool.Create((T)data.Component, data.Count, data.Container);
        if (data.NonLazy)
        {
            pool.NonLazy();
        }

        return pool;
    }

    private IPool<Component> At(int index) =>
        (uint)index < (uint)_poolsObjects.Count
            ? _poolsObjects[index]
            : throw new ArgumentOutOfRangeException(nameof(index), index, $"The pool manager has {_poolsObjects.Count} pools.");

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (int i = 0; i < _poolsObjects.Count; i++)
        {
            if (string.Equals(_pools[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private IPool<T> ByType<T>()
        where T : Component =>
        GetPool<T>() ?? throw new InvalidOperationException($"No pool of the pool manager holds {typeof(T).Name}.");

    private IPool<T> ByName<T>(string name)
        where T : Component =>
        GetPool<T>(name) ?? throw new InvalidOperationException($"The pool manager has no pool named \"{name}\".");
}

using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>
/// A pool of <typeparamref name="T"/>, covariant: a pool of a derived component type serves as a pool of any of its
/// base types. Taking back goes through <see cref="IPool.Take"/>, which checks the type. Engine main thread only.
/// </summary>
public interface IPool<out T> : IPool
    where T : Component
{
    new T Source { get; }

    new IPool<T> SetCount(int count, bool destroyClones = true);

    new IPool<T> SetContainer(Transform? container, bool worldPositionStays = true);

    new IPool<T> Clear(bool destroyClones = true);

    new IPool<T> NonLazy();

    new T? Get();
}

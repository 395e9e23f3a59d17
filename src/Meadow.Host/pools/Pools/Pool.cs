// Object pools (assembly Pools): reusable clones of a template component and its scene object.
//
// Pool.Create makes a Pool<T>; Get hands out a free clone (activating it, creating one while the limit allows),
// Take takes it back (deactivating it) or adopts a foreign object. PoolManager builds named pools from a list set
// up with the scene and serves them by type, position or name. Components implementing IPoolObject hear when a
// pool creates or hands them out. Depends only on the engine (instantiation, destroy, activation, parenting,
// routine waits); everything runs on the engine's main thread, without locks. These pools are apart from the core
// framework's pools, which live in another namespace.
using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>Makes pools. Engine main thread.</summary>
public static class Pool
{
    /// <summary>A new pool of copies of <paramref name="source"/>'s object, at most <paramref name="count"/> (0 or negative: unlimited), made under <paramref name="container"/>.</summary>
    public static Pool<T> Create<T>(T source, int count, Transform? container)
        where T : Component => Pool<T>.Create(source, count, container);
}

using Meadow.Engine;

namespace Vossic.Pools;

/// <summary>A pool seen without its element type. Engine main thread only.</summary>
public interface IPool
{
    /// <summary>The template component; clones copy its scene object.</summary>
    Component Source { get; }

    /// <summary>The clone limit; 0 means unlimited.</summary>
    int Count { get; }

    /// <summary>The scene parent clones are created under and taken-back objects are moved to.</summary>
    Transform? Container { get; }

    IPool SetCount(int count, bool destroyClones = true);

    IPool SetContainer(Transform? container, bool worldPositionStays = true);

    IPool Clear(bool destroyClones = true);

    IPool NonLazy();

    Component? Get();

    /// <summary>Takes a clone back. <paramref name="clone"/> must be of the pool's element type.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="clone"/> is null.</exception>
    /// <exception cref="ArgumentException"><paramref name="clone"/> is of another type, or already free.</exception>
    void Take(Component clone);

    YieldInstruction WaitForFreeObject();
}

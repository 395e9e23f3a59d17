namespace Vossic.Pools;

/// <summary>Callbacks for pooled components that want to know when a pool creates or hands them out. Main thread.</summary>
public interface IPoolObject
{
    /// <summary>Once, when <c>Get</c> creates the clone (not for clones made by <c>NonLazy</c>).</summary>
    void OnCreatedInPool();

    /// <summary>Every time <c>Get</c> hands the clone out, after it was activated.</summary>
    void OnGettingFromPool();
}

namespace LumbraFramework;

/// <summary>Registry of every typed pool, in the order the pools were made. Main thread only.</summary>
public static class Pool
{
    /// <summary>Every pool made since start or since the last <see cref="ReleaseAll"/>, disposed ones included.</summary>
    public static readonly List<PoolBase> AllPool = [];

    /// <summary>Disposes every registered pool in order, then empties the registry.</summary>
    public static void ReleaseAll()
    {
        // Dispose never registers, but a snapshot keeps the walk safe whatever an implementation does.
        foreach (PoolBase pool in AllPool.ToArray())
        {
            pool.Dispose();
        }

        AllPool.Clear();
    }
}

namespace Meadow.Platform.Perception;

/// <summary>
/// Process-wide GPU state of the framework. The desktop build has no GL context to share, so the manager
/// stays uninitialised unless a host calls <see cref="Initialize"/>; graph runners then pick CPU configurations.
/// </summary>
public static class GpuManager
{
    private static GpuResources? s_resources;

    public static bool IsInitialized => Volatile.Read(ref s_resources) is not null;

    /// <summary>The shared resources; null before <see cref="Initialize"/>.</summary>
    public static GpuResources? GpuResources => Volatile.Read(ref s_resources);

    /// <summary>Makes the shared GL context. Main thread, once at start-up.</summary>
    public static Status Initialize()
    {
        Interlocked.CompareExchange(ref s_resources, new GpuResources(), null);
        return Status.Ok;
    }

    /// <summary>Drops the shared context (tests, shutdown). Main thread.</summary>
    public static void Shutdown() => Volatile.Write(ref s_resources, null);
}

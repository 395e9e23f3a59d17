namespace Meadow.Host.Perception;

/// <summary>A fence the graph hands back with a released texture: the texture may be written only after <see cref="Wait"/>.</summary>
public interface IGlSyncPoint : IDisposable
{
    /// <summary>Blocks until the graph's GPU work on the texture is done. Main thread.</summary>
    void Wait();
}

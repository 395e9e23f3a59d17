namespace Meadow.Platform.Perception;

/// <summary>The GL context a graph shares with the host. On the desktop stand-in it runs work inline.</summary>
public sealed class GpuResources
{
    private readonly Lock _lock = new();

    /// <summary>Runs <paramref name="action"/> in the shared context, one action at a time. Any thread.</summary>
    public void RunInGlContext(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock)
        {
            action();
        }
    }
}

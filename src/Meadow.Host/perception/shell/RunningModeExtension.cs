namespace Meadow.Host.Perception;

public static class RunningModeExtension
{
    /// <summary>True for the modes that wait for a frame's results before the next frame.</summary>
    public static bool IsSynchronous(this RunningMode mode) => mode is RunningMode.NonBlockingSync or RunningMode.Sync;
}

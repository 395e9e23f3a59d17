namespace Meadow.Platform.Assets;

/// <summary>A piece of manager work advanced on the main thread once per frame, inside the time slice.</summary>
internal abstract class FrameWork
{
    /// <summary>Advances the work; true when it is finished and leaves the frame list. Main thread.</summary>
    internal abstract bool Step();

    /// <summary>Stops the work at shutdown. Main thread.</summary>
    internal virtual void Abort()
    {
    }
}

using Meadow.Engine;

namespace Meadow.Host.Perception;

/// <summary>
/// What the frame loop of <see cref="ImageSourceSolution{T}"/> needs of a graph runner: initialise for a running mode
/// (a wait that reports errors instead of throwing), start with a source's side packets, stop, and the time-out the
/// settings dialogs edit. Graph runners implement it on their component. Main thread.
/// </summary>
public interface IGraphRunner
{
    /// <summary>Time-out of output polling in milliseconds; writing clamps below at 0.</summary>
    long timeoutMillisec { get; set; }

    /// <summary>Starts initialising the graph now; yield the result to wait for it.</summary>
    WaitForResult WaitForInit(RunningMode runningMode);

    /// <summary>Starts the initialised graph for <paramref name="imageSource"/>; throws on a failed status.</summary>
    void StartRun(ImageSource imageSource);

    /// <summary>Stops and disposes the graph; safe to call when none runs.</summary>
    void Stop();
}

namespace Meadow.Platform.Perception;

/// <summary>
/// Where a graph writes what happens to it: start and stop, node errors, dropped packets, output time-outs.
/// Called on the graph's thread as well as the thread that drives it. Any thread.
/// </summary>
public interface IGraphLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);

    /// <summary>Detail wanted only at a raised verbosity.</summary>
    void Verbose(string message);
}

namespace Meadow.Host.Perception;

/// <summary>How a solution's frame loop meets the graph: results on the graph's threads, or waited for per frame.</summary>
public enum RunningMode
{
    Async = 0,
    NonBlockingSync = 1,
    Sync = 2,
}

/*
 * Reports a dropped task's faults to a logger, immediately if it has completed, otherwise from a
 * continuation.
 */
namespace Meadow.Engine;

public static class TaskExtensions
{
    /// <summary>Runs a task without awaiting it; a fault is logged (cancellation is not).</summary>
    public static void Forget(this Task task, Logger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        // Resolved now, so a late fault goes to the logger current at this call.
        Logger log = logger ?? Log.Current;
        if (task.IsCompleted)
        {
            Report(task, log);
            return;
        }

        // May log off the main thread, typically on whichever thread completes the task.
        task.ContinueWith(static (t, s) => Report(t, (Logger)s!), log, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Task task, Logger log)
    {
        // Reading Exception also marks the fault as observed.
        if (task.IsFaulted && task.Exception is { } agg)
        {
            foreach (Exception e in agg.InnerExceptions)
            {
                log.Exception(e);
            }
        }
    }
}

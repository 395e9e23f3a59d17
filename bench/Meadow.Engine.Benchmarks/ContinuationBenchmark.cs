/*
 * Compares the cost of resuming many suspended async methods through the player's frame with that
 * of a minimal queue. Both benchmarks install a synchronization context, start the methods so that
 * each suspends at its await, put the old context back, and then release them all together: one by
 * completing the sources and draining the queue, the other by stepping the host. Each resumed
 * method raises a shared counter, which Check compares with the expected number.
 */
using BenchmarkDotNet.Attributes;

namespace Meadow.Engine.Benchmarks;

/// <summary>
/// 10,000 awaiting methods resumed in one frame: the player (each awaits the next frame and resumes from the
/// player's queue in the continuation phase) against a bare queue-draining synchronization context resuming the
/// same number of completed awaits. Reported per continuation.
/// </summary>
[MemoryDiagnoser]
public class ContinuationBenchmark
{
    private const int Continuations = 10_000;

    private HeadlessHost _host = null!;
    private QueueContext _bare = null!;
    private TaskCompletionSource[] _sources = null!;
    private int _resumed;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new PlayerOptions { PersistentDataPath = Path.Combine(Path.GetTempPath(), "meadow-bench") });
        // One step before measuring keeps the host's first frame out of the results.
        _host.Step();
        _bare = new QueueContext();
        _sources = new TaskCompletionSource[Continuations];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Continuations, Baseline = true)]
    public int BareQueueContext()
    {
        _resumed = 0;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_bare);
        for (int i = 0; i < Continuations; i++)
        {
            // A completed source cannot be reused, so each invocation makes new ones. The option
            // stops SetResult from running the awaiting method inline.
            _sources[i] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            _ = AwaitBare(_sources[i].Task);
        }

        // Each await has already captured its context, so restoring the old one here does not
        // change where the methods resume.
        SynchronizationContext.SetSynchronizationContext(previous);
        foreach (TaskCompletionSource source in _sources)
        {
            source.SetResult();
        }

        _bare.Drain();
        return Check();
    }

    [Benchmark(OperationsPerInvoke = Continuations)]
    public int PlayerFrame()
    {
        _resumed = 0;
        Player player = _host.Player;
        SynchronizationContext? previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(player.SyncContext);
        for (int i = 0; i < Continuations; i++)
        {
            _ = AwaitFrame(player);
        }

        SynchronizationContext.SetSynchronizationContext(previous);
        _host.Step();
        return Check();
    }

    private async Task AwaitBare(Task task)
    {
        await task;
        _resumed++;
    }

    private async Task AwaitFrame(Player player)
    {
        await player.Tasks.NextFrame();
        _resumed++;
    }

    /// <summary>
    /// Throws when a continuation was lost or late, so a run that did less work cannot pass as a
    /// faster one.
    /// </summary>
    private int Check() => _resumed == Continuations
        ? _resumed
        : throw new InvalidOperationException($"{_resumed} of {Continuations} continuations resumed.");

    /// <summary>Queues posted callbacks and runs them when drained; nothing else.</summary>
    private sealed class QueueContext : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();

        public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

        public void Drain()
        {
            // Runs until the queue is empty, so callbacks posted by other callbacks are run in the
            // same drain.
            while (_queue.TryDequeue(out (SendOrPostCallback Callback, object? State) item))
            {
                item.Callback(item.State);
            }
        }
    }
}

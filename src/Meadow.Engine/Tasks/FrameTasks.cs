namespace Meadow.Engine;

/// <summary>
/// Awaitables on the player loop: the next frame, a delay in frame time, a condition. They complete in the
/// continuation phase of a later frame; code awaiting them on the main thread resumes there, from the player's
/// queue, never inline. Create them on the main thread. Frame time does not pass while frames are not stepped.
/// </summary>
public sealed class FrameTasks
{
    private readonly Player _player;
    private readonly List<Waiter> _waiters = [];
    private readonly List<Waiter> _batch = [];

    internal FrameTasks(Player player) => _player = player;

    public int Pending => _waiters.Count;

    public Task NextFrame(CancellationToken cancellation = default) => Add(new Waiter(_player.Time.FrameCount, 0, false, null, cancellation));

    /// <summary>Completes after <paramref name="seconds"/> of scaled frame time (or unscaled with <paramref name="realtime"/>).</summary>
    public Task Delay(float seconds, bool realtime = false, CancellationToken cancellation = default)
    {
        double now = realtime ? _player.Time.RealtimeSinceStartup : _player.Time.Time;
        return Add(new Waiter(_player.Time.FrameCount, now + Math.Max(0f, seconds), realtime, null, cancellation));
    }

    public Task Delay(TimeSpan time, bool realtime = false, CancellationToken cancellation = default) =>
        Delay((float)time.TotalSeconds, realtime, cancellation);

    /// <summary>Completes on the first later frame where <paramref name="predicate"/> is true.</summary>
    public Task WaitUntil(Func<bool> predicate, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return Add(new Waiter(_player.Time.FrameCount, 0, false, predicate, cancellation));
    }

    public Task WaitWhile(Func<bool> predicate, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(predicate);
        return WaitUntil(() => !predicate(), cancellation);
    }

    /// <summary>
    /// Completes, faults or cancels with <paramref name="task"/>, but only in the continuation phase on the main thread,
    /// never inline; callable from any thread.
    /// </summary>
    public Task<T> OnMainThread<T>(Task<T> task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);

        // The hand-over goes through the player's queue: the task may finish on any thread.
        task.ContinueWith(
            static (t, state) =>
            {
                var (context, target) = ((PlayerSynchronizationContext, TaskCompletionSource<T>))state!;
                context.Post(static s => Transfer(((Task<T>, TaskCompletionSource<T>))s!), (t, target));
            },
            (_player.SyncContext, done),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return done.Task;
    }

    private static void Transfer<T>((Task<T> Source, TaskCompletionSource<T> Target) pair)
    {
        (Task<T> source, TaskCompletionSource<T> target) = pair;
        if (source.IsFaulted)
        {
            target.TrySetException(source.Exception!.InnerExceptions);
        }
        else if (source.IsCanceled)
        {
            target.TrySetCanceled();
        }
        else
        {
            target.TrySetResult(source.Result);
        }
    }

    private Task Add(Waiter w)
    {
        if (w.Cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(w.Cancellation);
        }

        _waiters.Add(w);
        return w.Source.Task;
    }

    internal void Tick()
    {
        if (_waiters.Count == 0)
        {
            return;
        }

        int frame = _player.Time.FrameCount;
        _batch.AddRange(_waiters);
        _waiters.Clear();
        foreach (Waiter w in _batch)
        {
            if (w.Cancellation.IsCancellationRequested)
            {
                w.Source.TrySetCanceled(w.Cancellation);
                continue;
            }

            bool due;
            try
            {
                due = frame > w.CreatedFrame && w.IsDue(_player);
            }
            catch (Exception e)
            {
                w.Source.TrySetException(e);
                continue;
            }

            if (due)
            {
                w.Source.TrySetResult();
            }
            else
            {
                _waiters.Add(w);
            }
        }

        _batch.Clear();
    }

    // Completion happens inside the loop with the player's context current; asynchronous continuations make the
    // awaiting code resume from the context's queue instead of inline in the middle of this tick. The waiter is its
    // own completion source to save an allocation per await.
    private sealed class Waiter(int createdFrame, double until, bool realtime, Func<bool>? predicate, CancellationToken cancellation)
        : TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public int CreatedFrame { get; } = createdFrame;

        public CancellationToken Cancellation { get; } = cancellation;

        public TaskCompletionSource Source => this;

        public bool IsDue(Player player)
        {
            if (predicate is not null)
            {
                return predicate();
            }

            double now = realtime ? player.Time.RealtimeSinceStartup : player.Time.Time;
            return now >= until - FrameTime.DeadlineTolerance;
        }
    }
}

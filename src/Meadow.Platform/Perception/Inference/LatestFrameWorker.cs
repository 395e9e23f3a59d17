namespace Meadow.Platform.Perception.Inference;

/// <summary>
/// Runs slow work on its own thread, newest input first: an input handed in while the worker is busy replaces
/// the one waiting (the replaced one is counted and skipped), and the last finished result stays readable until
/// the next one. An exception of the work is kept and handed to the next caller of <see cref="Submit"/>.
/// Any thread.
/// </summary>
public sealed class LatestFrameWorker<TInput, TResult> : IDisposable
    where TInput : class
    where TResult : class
{
    private readonly Func<TInput, TResult> _work;
    private readonly object _lock = new();
    private readonly Thread _thread;
    private TInput? _waiting;
    private TResult? _latest;
    private Exception? _failure;
    private long _finishedCount;
    private long _skippedCount;
    private bool _busy;
    private bool _stopped;

    public LatestFrameWorker(Func<TInput, TResult> work, string name)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work = work;
        _thread = new Thread(Loop) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The last finished result; null before the first.</summary>
    public TResult? Latest
    {
        get
        {
            lock (_lock)
            {
                return _latest;
            }
        }
    }

    /// <summary>Inputs replaced before the worker took them.</summary>
    public long SkippedCount
    {
        get
        {
            lock (_lock)
            {
                return _skippedCount;
            }
        }
    }

    /// <summary>Results finished so far.</summary>
    public long FinishedCount
    {
        get
        {
            lock (_lock)
            {
                return _finishedCount;
            }
        }
    }

    /// <summary>Hands in <paramref name="input"/>, replacing any input still waiting; rethrows a failure of earlier work.</summary>
    public void Submit(TInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopped, this);
            if (_failure is { } failure)
            {
                _failure = null;
                throw new InvalidOperationException(failure.Message, failure);
            }

            if (_waiting is not null)
            {
                _skippedCount++;
            }

            _waiting = input;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Blocks until nothing waits and nothing runs.</summary>
    public void WaitUntilIdle()
    {
        lock (_lock)
        {
            while ((_waiting is not null || _busy) && !_stopped)
            {
                Monitor.Wait(_lock);
            }
        }
    }

    /// <summary>Stops taking inputs, lets the running work end and ends the thread.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            if (_stopped)
            {
                return;
            }

            _stopped = true;
            _waiting = null;
            Monitor.PulseAll(_lock);
        }

        if (_thread != Thread.CurrentThread)
        {
            _thread.Join();
        }
    }

    private void Loop()
    {
        while (true)
        {
            TInput input;
            lock (_lock)
            {
                while (_waiting is null && !_stopped)
                {
                    Monitor.Wait(_lock);
                }

                if (_stopped)
                {
                    return;
                }

                input = _waiting!;
                _waiting = null;
                _busy = true;
            }

            TResult? result = null;
            Exception? failure = null;
            try
            {
                result = _work(input);
            }
            catch (Exception e)
            {
                failure = e;
            }

            lock (_lock)
            {
                _busy = false;
                if (failure is not null)
                {
                    _failure = failure;
                }
                else
                {
                    _latest = result;
                    _finishedCount++;
                }

                Monitor.PulseAll(_lock);
            }
        }
    }
}

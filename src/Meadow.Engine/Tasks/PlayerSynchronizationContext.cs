using System.Collections.Concurrent;

namespace Meadow.Engine;

/// <summary>
/// The main thread's synchronization context. <see cref="Post"/> from any thread queues the callback; the loop
/// runs the queue in its continuation phase, so an awaited continuation never runs inline. Callbacks queued while
/// the queue is being run wait for the next frame.
/// </summary>
public sealed class PlayerSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Player _player;

    internal PlayerSynchronizationContext(Player player) => _player = player;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        _queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_player.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    error = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (error is not null)
        {
            throw new AggregateException(error);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the callbacks queued before this call. Main thread, continuation phase.</summary>
    internal void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out (SendOrPostCallback Callback, object? State) item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                _player.Logger.Exception(e);
            }
        }
    }
}

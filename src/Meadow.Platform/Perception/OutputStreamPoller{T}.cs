namespace Meadow.Platform.Perception;

/// <summary>
/// The packets of one output stream, queued by the graph thread in timestamp order and taken by a reader on any
/// thread. An empty packet is a timestamp bound (the stream produced nothing at that timestamp).
/// </summary>
public sealed class OutputStreamPoller<T> : IPacketSink
{
    private readonly object _lock = new();
    private readonly Queue<Packet> _packets = new();
    private bool _closed;

    internal OutputStreamPoller(string streamName)
    {
        StreamName = streamName;
    }

    public string StreamName { get; }

    public int QueueSize
    {
        get
        {
            lock (_lock)
            {
                return _packets.Count;
            }
        }
    }

    /// <summary>Blocks until the next packet arrives; false once the stream is closed and drained.</summary>
    public bool Next(out Packet? packet) => Next(out packet, Timeout.InfiniteTimeSpan);

    /// <summary>Waits up to <paramref name="timeout"/> for the next packet; false when none came or the stream closed.</summary>
    public bool Next(out Packet? packet, TimeSpan timeout)
    {
        lock (_lock)
        {
            while (_packets.Count == 0 && !_closed)
            {
                if (!Monitor.Wait(_lock, timeout))
                {
                    packet = null;
                    return false;
                }
            }

            return _packets.TryDequeue(out packet);
        }
    }

    /// <summary>The next packet if one is queued; never blocks.</summary>
    public bool TryNext(out Packet? packet)
    {
        lock (_lock)
        {
            return _packets.TryDequeue(out packet);
        }
    }

    void IPacketSink.Push(Packet packet)
    {
        lock (_lock)
        {
            if (!_closed)
            {
                _packets.Enqueue(packet);
                Monitor.PulseAll(_lock);
            }
        }
    }

    void IPacketSink.Close()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }
    }
}

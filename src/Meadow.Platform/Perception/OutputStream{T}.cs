namespace Meadow.Platform.Perception;

/// <summary>
/// A typed output stream of a graph, read one of two ways: polled (<see cref="StartPolling"/> then
/// <see cref="TryGetNext"/>, from the main thread) or observed (<see cref="AddListener"/>: listeners run on the
/// graph thread with this stream as sender). Made in one of two forms: with a presence stream (a probe that
/// tells for each timestamp whether the stream produced, so a non-blocking read can tell "nothing yet" from
/// "nothing this frame"), or with timestamp-bound observation (frames without output are reported too).
/// Make it after the graph is initialised and before it starts; a later run needs a new stream.
/// </summary>
public sealed class OutputStream<T>
{
    private readonly CalculatorGraph _graph;
    private readonly Lock _lock = new();
    private EventHandler<OutputEventArgs<T>>? _listeners;
    private bool _observing;
    private bool _closed;
    private OutputStreamPoller<T>? _poller;
    private OutputStreamPoller<bool>? _presencePoller;
    private long _lastTimestampMicrosec = -1;
    private int _timedOut;

    /// <summary>A stream with timestamp-bound observation as given.</summary>
    public OutputStream(CalculatorGraph graph, string streamName, bool observeTimestampBounds = true, long timeoutMicrosec = 0)
    {
        ArgumentNullException.ThrowIfNull(graph);
        ArgumentException.ThrowIfNullOrEmpty(streamName);
        _graph = graph;
        StreamName = streamName;
        ObserveTimestampBounds = observeTimestampBounds;
        TimeoutMicrosec = Math.Max(0, timeoutMicrosec);
    }

    /// <summary>A stream read together with its presence stream <paramref name="presenceStreamName"/>.</summary>
    public OutputStream(CalculatorGraph graph, string streamName, string presenceStreamName, long timeoutMicrosec = 0)
        : this(graph, streamName, false, timeoutMicrosec)
    {
        ArgumentException.ThrowIfNullOrEmpty(presenceStreamName);
        PresenceStreamName = presenceStreamName;
    }

    public string StreamName { get; }

    public string? PresenceStreamName { get; }

    public bool ObserveTimestampBounds { get; }

    public long TimeoutMicrosec { get; }

    /// <summary>Makes the pollers. Between the graph's initialisation and its start; main thread.</summary>
    public Status StartPolling()
    {
        if (_poller is not null)
        {
            return Status.FailedPrecondition($"\"{StreamName}\" is already polled");
        }

        Status status = _graph.AddOutputStreamPoller(StreamName, ObserveTimestampBounds, out _poller);
        if (status.IsOk && PresenceStreamName is not null)
        {
            status = _graph.AddOutputStreamPoller(PresenceStreamName, false, out _presencePoller);
        }

        return status;
    }

    /// <summary>
    /// Takes the stream's next value. Blocking, it waits for the next packet or timestamp bound (or presence
    /// report); otherwise it only looks. True when a value came.
    /// </summary>
    public bool TryGetNext(out T? value, bool allowBlock = true)
    {
        value = default;
        OutputStreamPoller<T> poller = _poller ?? throw new InvalidOperationException($"Call StartPolling on \"{StreamName}\" first");
        Packet? packet;
        if (_presencePoller is not null)
        {
            bool got = allowBlock ? _presencePoller.Next(out Packet? presence) : _presencePoller.TryNext(out presence);
            if (!got || presence is null || !presence.TryGet(out bool present))
            {
                return false;
            }

            Interlocked.Exchange(ref _lastTimestampMicrosec, presence.Timestamp.Microseconds);
            if (!present || !poller.Next(out packet))
            {
                return false;
            }
        }
        else if (!(allowBlock ? poller.Next(out packet) : poller.TryNext(out packet)))
        {
            return false;
        }

        if (packet is null)
        {
            return false;
        }

        Interlocked.Exchange(ref _lastTimestampMicrosec, packet.Timestamp.Microseconds);
        if (packet.IsEmpty || !packet.TryGet(out T typed))
        {
            return false;
        }

        Volatile.Write(ref _timedOut, 0);
        value = typed;
        return true;
    }

    /// <summary>
    /// True when more than <paramref name="timeoutMicrosec"/> passed between the last packet read and
    /// <paramref name="currentTimestampMicrosec"/>; the stream then counts from the current time again. The first
    /// time-out since the last value is logged as a warning.
    /// </summary>
    public bool ResetTimestampIfTimedOut(long currentTimestampMicrosec, long timeoutMicrosec)
    {
        long last = Interlocked.Read(ref _lastTimestampMicrosec);
        if (last < 0)
        {
            Interlocked.CompareExchange(ref _lastTimestampMicrosec, currentTimestampMicrosec, last);
            return false;
        }

        if (currentTimestampMicrosec - last > timeoutMicrosec)
        {
            Interlocked.Exchange(ref _lastTimestampMicrosec, currentTimestampMicrosec);
            if (Interlocked.Exchange(ref _timedOut, 1) == 0)
            {
                _graph.Log?.Warning($"\"{StreamName}\" timed out: no value for more than {timeoutMicrosec} us");
            }

            return true;
        }

        return false;
    }

    /// <summary>Adds a listener; the first one registers the stream's observation with the graph (asserted ok).</summary>
    public void AddListener(EventHandler<OutputEventArgs<T>> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (_lock)
        {
            if (_closed)
            {
                throw new InvalidOperationException($"\"{StreamName}\" is closed; a new run makes new streams");
            }

            if (!_observing)
            {
                _graph.ObserveOutputStream(StreamName, OnPacket, ObserveTimestampBounds || PresenceStreamName is not null).AssertOk();
                _observing = true;
            }

            _listeners += listener;
        }
    }

    public void RemoveListener(EventHandler<OutputEventArgs<T>> listener)
    {
        lock (_lock)
        {
            _listeners -= listener;
        }
    }

    /// <summary>Drops every listener; packets that still arrive reach nobody.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            _listeners = null;
        }
    }

    private void OnPacket(Packet packet)
    {
        EventHandler<OutputEventArgs<T>>? listeners;
        lock (_lock)
        {
            listeners = _listeners;
        }

        if (listeners is null)
        {
            return;
        }

        T? value = !packet.IsEmpty && packet.TryGet(out T typed) ? typed : default;
        listeners(this, new OutputEventArgs<T>(value, packet.Timestamp));
    }
}

// The perception graph framework: a small calculator graph in the manner of a dataflow pipeline.
//
// A graph is built from a CalculatorGraphConfig (protocol-buffer text format: nodes with a calculator, tagged
// input/output streams and side packets, options as extension messages). Building validates it
// (ValidatedGraphConfig) and fails with a status that says what to fix. StartRun opens every node with the side
// packets and starts the graph's own thread; AddPacketToInputStream queues an input packet (timestamps must grow
// per stream); the graph thread runs the nodes in dependency order once per input timestamp and hands each
// output to its observers (called on the graph thread) and pollers (read by any thread, blocking or not).
// An input frame lent by its owner (ImageFrame.Lend) is given back once its timestamp has run, or when the graph
// drops it unprocessed; outputs that would carry it out of the graph carry a copy instead.
// Streams observed with timestamp bounds also report the timestamps at which they produced nothing.
// What happens to the run (start, stop, node errors, dropped packets) is written to the graph's IGraphLog.
// The node kinds (Calculators/) compute from the pixels what can be computed without trained models.

namespace Meadow.Platform.Perception;

/// <summary>
/// A runnable graph. Build and start it on one thread (the main thread); it processes on a thread of its own.
/// Observers run on that graph thread; pollers may be read from any thread.
/// </summary>
public sealed class CalculatorGraph : IDisposable
{
    private static long s_nextHandle;

    private readonly object _lock = new();
    private readonly Queue<(string Stream, Packet Packet)> _queue = new();
    private readonly Dictionary<string, Timestamp> _lastInput = new(StringComparer.Ordinal);
    private readonly List<(string Stream, bool Bounds, Action<Packet> Callback)> _observers = [];
    private readonly List<(string Stream, bool Bounds, IPacketSink Sink)> _pollers = [];
    private readonly HashSet<string> _closedInputs = new(StringComparer.Ordinal);
    private List<GraphNode>? _nodes;
    private CalculatorGraphConfig? _config;
    private HashSet<string> _streams = new(StringComparer.Ordinal);
    private SidePacket _sidePackets = new();
    private Thread? _thread;
    private Status _error = Status.Ok;
    private Func<string, string?> _modelFiles = static _ => null;
    private bool _closed;
    private bool _busy;
    private bool _disposed;

    private long _timestampsRun;

    public CalculatorGraph(IGraphLog? log = null)
    {
        NativeHandle = new IntPtr(Interlocked.Increment(ref s_nextHandle));
        Log = log;
    }

    /// <summary>Where the run is logged; null for nowhere.</summary>
    public IGraphLog? Log { get; }

    /// <summary>A process-unique handle of this graph.</summary>
    public IntPtr NativeHandle { get; }

    /// <summary>The configuration the graph was built from (expanded); null before <see cref="Initialize"/>.</summary>
    public CalculatorGraphConfig? Config => _config?.Clone();

    public bool IsInitialized => _nodes is not null;

    public bool IsRunning => _thread is not null && !_closed;

    public GpuResources? GpuResources { get; private set; }

    /// <summary>The managed id of the graph thread once running (observers run there).</summary>
    public int GraphThreadId { get; private set; } = -1;

    /// <summary>Builds the graph from <paramref name="config"/>. Main thread, once.</summary>
    public Status Initialize(CalculatorGraphConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_nodes is not null)
        {
            return Status.FailedPrecondition("The graph is already initialised; make a new graph for another configuration");
        }

        using var validated = new ValidatedGraphConfig();
        Status status = validated.Initialize(config);
        if (!status.IsOk)
        {
            return status;
        }

        _config = validated.Config();
        _nodes = validated.Order;
        _streams = new HashSet<string>(_config!.InputStream.Select(s => StreamSpec.Parse(s).Name), StringComparer.Ordinal);
        foreach (GraphNode node in _nodes!)
        {
            _streams.UnionWith(node.Outputs.Select(o => o.Name));
        }

        return Status.Ok;
    }

    /// <summary>
    /// Where nodes find their model files: a lookup from a model file name to the local path it was prepared at
    /// (null when it was not). Before <see cref="StartRun"/>; nodes read their models when the run starts.
    /// </summary>
    public void SetModelFiles(Func<string, string?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        _modelFiles = lookup;
    }

    internal string? ModelFile(string name) => _modelFiles(name);

    /// <summary>
    /// The reader shows the newest result and does not wait for each frame's: slow nodes may work beside the graph
    /// thread, skip frames that arrive while they are busy and repeat their last result. Before <see cref="StartRun"/>.
    /// </summary>
    public bool LatestFrameWins { get; set; }

    public Status SetGpuResources(GpuResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        GpuResources = resources;
        return Status.Ok;
    }

    /// <summary>
    /// Calls <paramref name="callback"/> on the graph thread with every packet of <paramref name="streamName"/>;
    /// with <paramref name="observeTimestampBounds"/> also with an empty packet at each timestamp without one.
    /// Between <see cref="Initialize"/> and <see cref="StartRun"/>.
    /// </summary>
    public Status ObserveOutputStream(string streamName, Action<Packet> callback, bool observeTimestampBounds = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Status status = CheckAttachable(streamName);
        if (status.IsOk)
        {
            lock (_lock)
            {
                _observers.Add((streamName, observeTimestampBounds, callback));
            }
        }

        return status;
    }

    /// <summary>Makes a poller over <paramref name="streamName"/>. Between <see cref="Initialize"/> and <see cref="StartRun"/>.</summary>
    public Status AddOutputStreamPoller<T>(string streamName, bool observeTimestampBounds, out OutputStreamPoller<T>? poller)
    {
        poller = null;
        Status status = CheckAttachable(streamName);
        if (status.IsOk)
        {
            poller = new OutputStreamPoller<T>(streamName);
            lock (_lock)
            {
                _pollers.Add((streamName, observeTimestampBounds, poller));
            }
        }

        return status;
    }

    /// <summary>Opens every node with <paramref name="sidePacket"/> and starts the graph thread. Main thread.</summary>
    public Status StartRun(SidePacket? sidePacket = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_nodes is null)
        {
            return Status.FailedPrecondition("Initialize the graph before StartRun");
        }

        if (_thread is not null)
        {
            return Status.FailedPrecondition("The graph is already running; a graph runs once");
        }

        _sidePackets = sidePacket ?? new SidePacket();
        foreach (GraphNode node in _nodes)
        {
            foreach (StreamSpec spec in node.SidePackets)
            {
                if (!_sidePackets.Contains(spec.Name))
                {
                    return Status.InvalidArgument($"Side packet \"{spec.Name}\" needed by node {node.Config} was not given to StartRun");
                }
            }
        }

        foreach (GraphNode node in _nodes)
        {
            Status open = Guard(node, () => node.Calculator.Open(new CalculatorContext(node, _sidePackets, Timestamp.Unset, null, ModelFile) { LatestFrameWins = LatestFrameWins }));
            if (!open.IsOk)
            {
                Log?.Error(open.Message);
                return open;
            }

            Log?.Verbose($"Opened node {node.Config}");
        }

        _thread = new Thread(RunLoop) { IsBackground = true, Name = "perception-graph" };
        _thread.Start();
        Log?.Info($"Graph {NativeHandle} started: {_nodes.Count} nodes, inputs {string.Join(", ", _config!.InputStream)}");
        return Status.Ok;
    }

    /// <summary>
    /// Queues <paramref name="packet"/> on graph input <paramref name="streamName"/>. Timestamps must grow per stream.
    /// A packet that is refused (a status other than OK) stays the caller's, lent frame included. Main thread.
    /// </summary>
    public Status AddPacketToInputStream(string streamName, Packet packet)
    {
        ArgumentNullException.ThrowIfNull(packet);
        if (_nodes is null || _thread is null)
        {
            return Status.FailedPrecondition("Start the graph before adding packets");
        }

        if (!_config!.InputStream.Any(s => StreamSpec.Parse(s).Name == streamName))
        {
            return Status.NotFound($"\"{streamName}\" is not an input stream of the graph");
        }

        if (!packet.Timestamp.IsSet)
        {
            return Status.InvalidArgument($"A packet on \"{streamName}\" has no timestamp; stamp it before adding it");
        }

        lock (_lock)
        {
            if (!_error.IsOk)
            {
                return _error;
            }

            if (_closed || _closedInputs.Contains(streamName))
            {
                return Status.FailedPrecondition($"Input stream \"{streamName}\" is closed");
            }

            if (_lastInput.TryGetValue(streamName, out Timestamp last) && packet.Timestamp <= last)
            {
                return Status.InvalidArgument($"Packet timestamp {packet.Timestamp} on \"{streamName}\" is not greater than the previous {last}; timestamps must grow");
            }

            _lastInput[streamName] = packet.Timestamp;
            _queue.Enqueue((streamName, packet));
            Monitor.PulseAll(_lock);
        }

        return Status.Ok;
    }

    public Status CloseInputStream(string streamName)
    {
        lock (_lock)
        {
            _closedInputs.Add(streamName);
        }

        return Status.Ok;
    }

    /// <summary>No more input: the graph finishes what is queued and ends its thread.</summary>
    public Status CloseAllPacketSources()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }

        return Status.Ok;
    }

    /// <summary>Blocks until every queued packet has been processed and delivered.</summary>
    public Status WaitUntilIdle()
    {
        lock (_lock)
        {
            while (_thread is not null && (_queue.Count > 0 || _busy) && _error.IsOk)
            {
                Monitor.Wait(_lock);
            }

            return _error;
        }
    }

    /// <summary>Closes the sources, waits for the graph thread to end and closes every poller.</summary>
    public Status WaitUntilDone()
    {
        CloseAllPacketSources();
        Thread? thread = _thread;
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join();
        }

        lock (_lock)
        {
            foreach ((_, _, IPacketSink sink) in _pollers)
            {
                sink.Close();
            }

            return _error;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        WaitUntilDone();
        _disposed = true;

        // Nodes holding models (detectors, regressors) let them go with the graph.
        foreach (GraphNode node in _nodes ?? [])
        {
            (node.Calculator as IDisposable)?.Dispose();
        }
    }

    private Status CheckAttachable(string streamName)
    {
        ArgumentException.ThrowIfNullOrEmpty(streamName);
        if (_nodes is null)
        {
            return Status.FailedPrecondition("Initialize the graph before observing its streams");
        }

        if (_thread is not null)
        {
            return Status.FailedPrecondition($"Observe \"{streamName}\" before StartRun");
        }

        return _streams.Contains(streamName)
            ? Status.Ok
            : Status.NotFound($"No stream \"{streamName}\" in the graph; check the configuration's output streams");
    }

    private void RunLoop()
    {
        GraphThreadId = Environment.CurrentManagedThreadId;
        while (true)
        {
            (string Stream, Packet Packet) item = (string.Empty, null!);
            Packet[]? dropped = null;
            lock (_lock)
            {
                while (_queue.Count == 0 && !_closed)
                {
                    Monitor.Wait(_lock);
                }

                if (_queue.Count == 0 || !_error.IsOk)
                {
                    dropped = [.. _queue.Select(static q => q.Packet)];
                    _queue.Clear();
                    Monitor.PulseAll(_lock);
                }
                else
                {
                    item = _queue.Dequeue();
                    _busy = true;
                }
            }

            if (dropped is not null)
            {
                foreach (Packet packet in dropped)
                {
                    GiveBack(packet);
                }

                if (dropped.Length > 0)
                {
                    Log?.Warning($"Graph {NativeHandle} dropped {dropped.Length} queued packets after the run failed");
                }

                Log?.Info($"Graph {NativeHandle} stopped after {_timestampsRun} timestamps" + (_error.IsOk ? string.Empty : $" ({_error.Code})"));
                return;
            }

            Status status = RunTimestamp(item.Stream, item.Packet);
            _timestampsRun++;
            if (!status.IsOk)
            {
                Log?.Error(status.Message);
            }

            lock (_lock)
            {
                if (!status.IsOk && _error.IsOk)
                {
                    _error = status;
                    foreach ((_, _, IPacketSink sink) in _pollers)
                    {
                        sink.Close();
                    }
                }

                _busy = false;
                Monitor.PulseAll(_lock);
            }
        }
    }

    // Runs every node at the packet's timestamp and delivers the outputs; a lent input frame goes back to its
    // owner afterwards, whatever happened.
    private Status RunTimestamp(string stream, Packet packet)
    {
        try
        {
            return RunNodes(stream, packet);
        }
        finally
        {
            GiveBack(packet);
        }
    }

    private Status RunNodes(string stream, Packet packet)
    {
        Timestamp timestamp = packet.Timestamp;
        var values = new Dictionary<string, Packet>(StringComparer.Ordinal) { [stream] = packet };
        foreach (GraphNode node in _nodes!)
        {
            if (!node.Calculator.ProcessesEmptyInputs && !node.Inputs.Any(i => values.TryGetValue(i.Name, out Packet? p) && !p.IsEmpty))
            {
                continue;
            }

            var context = new CalculatorContext(node, _sidePackets, timestamp, values);
            Status status = Guard(node, () => node.Calculator.Process(context));
            if (!status.IsOk)
            {
                return status;
            }
        }

        // A lent frame is about to be given back, so what leaves the graph is a copy of it.
        Dictionary<ImageFrame, Packet>? copies = null;
        Packet Leaving(Packet output)
        {
            if (output.BoxedValue is not ImageFrame { IsLent: true } lent)
            {
                return output;
            }

            copies ??= new Dictionary<ImageFrame, Packet>(ReferenceEqualityComparer.Instance);
            if (!copies.TryGetValue(lent, out Packet? copy))
            {
                copy = Packet.Create(lent.Clone(), output.Timestamp);
                copies[lent] = copy;
            }

            return copy;
        }

        foreach ((string name, bool bounds, Action<Packet> callback) in _observers)
        {
            if (values.TryGetValue(name, out Packet? output))
            {
                callback(Leaving(output));
            }
            else if (bounds)
            {
                callback(new BoundPacket(timestamp));
            }
        }

        foreach ((string name, bool bounds, IPacketSink sink) in _pollers)
        {
            if (values.TryGetValue(name, out Packet? output))
            {
                sink.Push(Leaving(output));
            }
            else if (bounds)
            {
                sink.Push(new BoundPacket(timestamp));
            }
        }

        return Status.Ok;
    }

    private static void GiveBack(Packet packet)
    {
        if (packet.BoxedValue is ImageFrame frame)
        {
            frame.GiveBack();
        }
    }

    private static Status Guard(GraphNode node, Func<Status> step)
    {
        try
        {
            Status status = step();
            return status.IsOk ? status : Status.Error(status.Code, $"Node {node.Config}: {status.Message}");
        }
        catch (Exception e)
        {
            return Status.Internal($"Node {node.Config} failed: {e.Message}");
        }
    }
}

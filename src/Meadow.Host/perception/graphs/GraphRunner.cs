// Graph runners: one scene component per perception graph. The base picks the configuration text for the
// configuration type (CPU, GPU or OpenGL ES), builds and initialises the calculator graph, waits for the
// model files its subclass asks for, starts and stops the graph, stamps input frames with microsecond
// timestamps from its own stopwatch and offers side-packet helpers. It also owns the lifecycle of the output
// streams: a runner declares each one once (DeclareOutput, in stream order) and the base makes its stream before
// ConfigureCalculatorGraph, starts polling it when the run polls (pollsOutputs) and closes it, with its
// listeners, in Stop. The ten runners (HolisticTrackingGraph ... VideoOutputGraph) add their declared outputs,
// option edits, asset requests and side packets. Configuration texts default to the ones in GraphConfigs; scenes may replace them.
// Everything here runs on the main thread; the graph itself runs on its own thread.

using System.Collections;
using System.Diagnostics;
using Meadow.Engine;
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Base of the graph runners. Main thread.</summary>
public abstract class GraphRunner : Behaviour, IGraphRunner
{
    /// <summary>Which configuration text a runner uses.</summary>
    public enum ConfigType
    {
        None = 0,
        CPU = 1,
        GPU = 2,
        OpenGLES = 3,
    }

    /// <summary>Most runners alive at once in one player.</summary>
    public const int MaxLiveRunners = 5;

    private static readonly Dictionary<IntPtr, int> s_nameTable = [];

    // Why this runner's registration was refused; a refused runner never initialises.
    private Exception? _refusal;

    [Serialized]
    private TextAsset? _cpuConfig;

    [Serialized]
    private TextAsset? _gpuConfig;

    [Serialized]
    private TextAsset? _openGlEsConfig;

    [Serialized]
    private long _timeoutMicrosec;

    private Stopwatch? _stopwatch;

    private readonly List<IOutputSlot> _outputs = [];

    /// <summary>True between a successful <see cref="StartRun(SidePacket)"/> and <see cref="Stop"/>.</summary>
    protected bool _isRunning;

    /// <summary>The graph of the current run; null before initialisation and after <see cref="Stop"/>.</summary>
    protected CalculatorGraph? calculatorGraph;

    /// <summary>The timestamp of the last frame handed to the graph.</summary>
    protected Timestamp latestTimestamp = Timestamp.Unset;

    public TextAsset? cpuConfig
    {
        get => _cpuConfig;
        set => _cpuConfig = value;
    }

    public TextAsset? gpuConfig
    {
        get => _gpuConfig;
        set => _gpuConfig = value;
    }

    public TextAsset? openGlEsConfig
    {
        get => _openGlEsConfig;
        set => _openGlEsConfig = value;
    }

    public RunningMode runningMode { get; private set; }

    /// <summary>The reverse of the source's rotation, set by <see cref="SetImageTransformationOptions"/>.</summary>
    public int rotation { get; private set; }

    public bool isRunning => _isRunning;

    /// <summary>The graph of the current run; null between runs.</summary>
    public CalculatorGraph? graph => calculatorGraph;

    public virtual ConfigType configType
    {
        get
        {
            if (GpuManager.IsInitialized)
            {
                if (isOpenGlEs3Device && _openGlEsConfig is not null)
                {
                    return ConfigType.OpenGLES;
                }

                if (_gpuConfig is not null)
                {
                    return ConfigType.GPU;
                }
            }

            return _cpuConfig is not null ? ConfigType.CPU : ConfigType.None;
        }
    }

    public InferenceMode inferenceMode => configType == ConfigType.CPU ? InferenceMode.CPU : InferenceMode.GPU;

    public TextAsset? textConfig => configType switch
    {
        ConfigType.CPU => _cpuConfig,
        ConfigType.GPU => _gpuConfig,
        ConfigType.OpenGLES => _openGlEsConfig,
        _ => null,
    };

    public long timeoutMicrosec
    {
        get => _timeoutMicrosec;
        set => _timeoutMicrosec = Math.Max(0, value);
    }

    public long timeoutMillisec
    {
        get => _timeoutMicrosec / 1000;

        // Saturates instead of wrapping for very large values.
        set => _timeoutMicrosec = value <= 0 ? 0 : value >= long.MaxValue / 1000 ? long.MaxValue : value * 1000;
    }

    /// <summary>Whether the graphics device is OpenGL ES 3; the desktop build has none.</summary>
    protected virtual bool isOpenGlEs3Device => false;

    /// <summary>Whether <see cref="StartRun(SidePacket)"/> starts polling the declared outputs: in the synchronous modes.</summary>
    protected virtual bool pollsOutputs => runningMode.IsSynchronous();

    /// <summary>Live runners registered in <paramref name="player"/> (at most <see cref="MaxLiveRunners"/>).</summary>
    internal static int LiveRunnerCount(Player player) => Registry(player).Count;

    /// <summary>Starts initialising for <paramref name="runningMode"/>; an override may throw here, before any wait exists.</summary>
    public WaitForResult WaitForInit(RunningMode runningMode)
    {
        IEnumerator routine = Initialize(runningMode);
        return new WaitForResult(this, routine, long.MaxValue);
    }

    /// <summary>Returns the initialisation routine: build the graph, start the stopwatch, prepare the model files.</summary>
    public virtual IEnumerator Initialize(RunningMode runningMode)
    {
        this.runningMode = runningMode;
        return InitializeRoutine();
    }

    public abstract void StartRun(ImageSource imageSource);

    /// <summary>Closes the declared outputs (their listeners go with them) and the sources, waits for the graph to finish, disposes it and stops the stopwatch.</summary>
    public virtual void Stop()
    {
        foreach (IOutputSlot output in _outputs)
        {
            output.Close();
        }

        if (calculatorGraph is not null)
        {
            if (_isRunning)
            {
                // Statuses are not acted upon: the run is over either way.
                calculatorGraph.CloseAllPacketSources();
                calculatorGraph.WaitUntilDone();
            }

            _isRunning = false;
            s_nameTable.Remove(calculatorGraph.NativeHandle);
            calculatorGraph.Dispose();
            calculatorGraph = null;
        }

        if (_stopwatch is { IsRunning: true })
        {
            _stopwatch.Stop();
        }
    }

    /// <summary>Microseconds since initialisation; -1 without a running stopwatch.</summary>
    public long GetCurrentTimestampMicrosec() => _stopwatch is { IsRunning: true } sw ? sw.Elapsed.Ticks / 10 : -1;

    public Timestamp GetCurrentTimestamp()
    {
        long micro = GetCurrentTimestampMicrosec();
        return micro < 0 ? Timestamp.Unset : new Timestamp(micro);
    }

    /// <summary>Stands in for the asset loader (tests); null uses <see cref="AssetLoader"/>.</summary>
    internal Func<string, string, bool, IEnumerator>? assetPreparer { get; set; }

    /// <summary>Prepares one model or label file through the asset loader.</summary>
    public WaitForResult WaitForAsset(string assetName, string uniqueKey, long timeoutMillisec, bool overwrite = false) =>
        new(this, assetPreparer?.Invoke(assetName, uniqueKey, overwrite) ?? AssetLoader.PrepareAssetAsync(assetName, uniqueKey, overwrite), timeoutMillisec);

    public WaitForResult WaitForAsset(string assetName, long timeoutMillisec, bool overwrite = false) =>
        WaitForAsset(assetName, assetName, timeoutMillisec, overwrite);

    public WaitForResult WaitForAsset(string assetName, string uniqueKey, bool overwrite = false) =>
        WaitForAsset(assetName, uniqueKey, long.MaxValue, overwrite);

    public WaitForResult WaitForAsset(string assetName, bool overwrite = false) =>
        WaitForAsset(assetName, assetName, long.MaxValue, overwrite);

    /// <summary>Reads a stream's next value; see the graph runners' fetch.</summary>
    protected bool TryGetNext<TValue>(OutputStream<TValue>? stream, out TValue? value, bool allowBlock, long currentTimestampMicrosec)
    {
        value = default;
        if (stream is null)
        {
            return false;
        }

        bool result = stream.TryGetNext(out value, allowBlock);
        return result || allowBlock || stream.ResetTimestampIfTimedOut(currentTimestampMicrosec, timeoutMicrosec);
    }

    /// <summary>Starts polling the declared outputs when the run polls, then the graph with <paramref name="sidePacket"/>; a failed status raises.</summary>
    protected void StartRun(SidePacket sidePacket)
    {
        if (pollsOutputs)
        {
            foreach (IOutputSlot output in _outputs)
            {
                output.StartPolling();
            }
        }

        CalculatorGraph graph = calculatorGraph ?? throw new InvalidOperationException("Initialize the graph runner before StartRun");
        graph.StartRun(sidePacket).AssertOk();
        _isRunning = true;
    }

    protected void AddPacketToInputStream(string streamName, Packet packet)
    {
        CalculatorGraph graph = calculatorGraph ?? throw new InvalidOperationException("The graph is not running");
        graph.AddPacketToInputStream(streamName, packet).AssertOk();
    }

    /// <summary>
    /// Stamps the frame and hands it to the graph: shared as a GPU buffer on OpenGL ES, else as an image frame over
    /// its pixels; either way the frame goes back to its pool when the graph is done with it.
    /// </summary>
    protected void AddTextureFrameToInputStream(string streamName, TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        Timestamp now = GetCurrentTimestamp();

        // Two frames within one microsecond would be refused by the graph; keep timestamps strictly growing.
        if (now.IsSet && latestTimestamp.IsSet && now <= latestTimestamp)
        {
            now = new Timestamp(latestTimestamp.Microseconds + 1);
        }

        latestTimestamp = now;
        if (configType == ConfigType.OpenGLES)
        {
            GpuBuffer buffer = textureFrame.BuildGpuBuffer();
            AddPacketToInputStream(streamName, Packet.Create(buffer, now));
        }
        else
        {
            // The graph gives the frame back (releasing it to its pool) once no node needs its pixels.
            ImageFrame frame = textureFrame.BuildImageFrame();
            try
            {
                AddPacketToInputStream(streamName, Packet.Create(frame, now));
            }
            catch
            {
                frame.GiveBack();
                throw;
            }
        }
    }

    /// <summary>Puts "input_rotation", "input_horizontally_flipped" and "input_vertically_flipped" for the source.</summary>
    protected void SetImageTransformationOptions(SidePacket sidePacket, ImageSource imageSource, bool expectedToBeMirrored = false)
    {
        ArgumentNullException.ThrowIfNull(sidePacket);
        ArgumentNullException.ThrowIfNull(imageSource);
        rotation = (360 - imageSource.rotation) % 360;
        int inputRotation = rotation;
        bool isInverted = rotation is 90 or 270;
        bool isMirrored = imageSource.isHorizontallyFlipped ^ expectedToBeMirrored;
        bool horizontal = isInverted ^ isMirrored;
        bool vertical = !isInverted;
        if ((horizontal && vertical) || rotation == 180)
        {
            inputRotation = (inputRotation + 180) % 360;
            horizontal = !horizontal;
            vertical = !vertical;
        }

        sidePacket.Emplace("input_rotation", Packet.Create(inputRotation));
        sidePacket.Emplace("input_horizontally_flipped", Packet.Create(horizontal));
        sidePacket.Emplace("input_vertically_flipped", Packet.Create(vertical));
    }

    /// <summary>Initialises the graph with the parsed configuration, in which the declared outputs are made; subclasses edit it first.</summary>
    protected virtual Status ConfigureCalculatorGraph(CalculatorGraphConfig config) => calculatorGraph!.Initialize(config);

    /// <summary>Starts one preparation per model or label file and returns the waits in request order.</summary>
    protected abstract IList<WaitForResult> RequestDependentAssets();

    /// <summary>An output stream for this run: with a presence probe in NonBlockingSync, else with timestamp bounds.</summary>
    protected OutputStream<T> MakeOutputStream<T>(CalculatorGraphConfig config, string streamName, string? probedStream = null)
    {
        CalculatorGraph graph = calculatorGraph!;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            string presence = config.AddPacketPresenceCalculator(probedStream ?? streamName);
            return new OutputStream<T>(graph, streamName, presence, timeoutMicrosec);
        }

        return new OutputStream<T>(graph, streamName, true, timeoutMicrosec);
    }

    /// <summary>Declares the output stream <paramref name="streamName"/>, once, in the constructor and in stream order.</summary>
    protected OutputSlot<T> DeclareOutput<T>(string streamName, string? probedStream = null)
    {
        var output = new OutputSlot<T>(this, streamName, probedStream);
        _outputs.Add(output);
        return output;
    }

    // The registry of live runners belongs to the player, the application's engine, so players side by side
    // (parallel tests) each have their own five.
    private static WeakInstanceTable<int, GraphRunner> Registry(Player player) =>
        player.Services.Get(static _ => new WeakInstanceTable<int, GraphRunner>(MaxLiveRunners));

    /// <summary>Registers the runner; when the registry refuses it (a sixth live runner), the runner is out of service for good.</summary>
    protected override void OnCreated()
    {
        if (Player is not { } player)
        {
            return;
        }

        try
        {
            Registry(player).Add(InstanceId, this);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            _refusal = e;
            throw;
        }
    }

    protected override void OnDestroyed()
    {
        Stop();
        if (_refusal is null && Player is { } player)
        {
            Registry(player).Remove(InstanceId);
        }
    }

    private IEnumerator InitializeRoutine()
    {
        if (_refusal is not null)
        {
            throw new InvalidOperationException(_refusal.Message, _refusal);
        }

        InitializeCalculatorGraph().AssertOk();
        _stopwatch = Stopwatch.StartNew();
        latestTimestamp = Timestamp.Unset;
        IList<WaitForResult> requests = RequestDependentAssets();
        while (requests.Any(r => r.keepWaiting))
        {
            yield return null;
        }

        var errors = requests.Where(r => r.isError).Select(r => r.error ?? new InvalidOperationException("unknown")).ToList();
        if (errors.Count > 0)
        {
            throw new InternalException("Failed to prepare dependent assets", new AggregateException(errors));
        }
    }

    private Status InitializeCalculatorGraph()
    {
        Stop();
        PerceptionFramework? framework = Player is { } player ? PerceptionFramework.For(player) : null;
        ResourceManager? models = AssetLoader.resourceManager;
        calculatorGraph = new CalculatorGraph(framework?.GraphLog(GetType().Name)) { LatestFrameWins = runningMode == RunningMode.Async };
        calculatorGraph.SetModelFiles(name => models?.ResolvePath(name));
        s_nameTable[calculatorGraph.NativeHandle] = InstanceId;
        try
        {
            TextAsset? text = textConfig;
            CalculatorGraphConfig? config = CalculatorGraphConfig.TryParseFromText(text?.Text, out string reason);
            if (config is null)
            {
                // The parser's reason goes to the protocol-buffer log handler; the failure keeps its own text.
                if (text is not null)
                {
                    framework?.protobufLogHandler?.Invoke(LogLevel.Error, $"Error parsing text-format CalculatorGraphConfig ({text.Name}): {reason}");
                }

                throw new InternalException("Failed to get the text config. Check if the config is set to GraphRunner");
            }

            foreach (IOutputSlot output in _outputs)
            {
                output.Make(config);
            }

            Status status = ConfigureCalculatorGraph(config);
            if (!status.IsOk || configType == ConfigType.CPU)
            {
                return status;
            }

            // The desktop nodes run on the CPU whatever the configuration; without shared resources they run as they are.
            GpuResources? resources = GpuManager.GpuResources;
            return resources is null ? status : calculatorGraph.SetGpuResources(resources);
        }
        catch (Exception e)
        {
            return Status.FailedPrecondition(e.Message);
        }
    }

    private interface IOutputSlot
    {
        void Make(CalculatorGraphConfig config);

        void StartPolling();

        void Close();
    }

    /// <summary>
    /// One declared output stream. Its stream exists from the configuration of a run to the next <see cref="Stop"/>;
    /// listeners can be added only then, and go with it. Main thread; listeners run on the graph thread.
    /// </summary>
    protected sealed class OutputSlot<T> : IOutputSlot
    {
        private readonly GraphRunner _runner;
        private readonly string? _probedStream;
        private OutputStream<T>? _stream;

        internal OutputSlot(GraphRunner runner, string streamName, string? probedStream)
        {
            _runner = runner;
            StreamName = streamName;
            _probedStream = probedStream;
        }

        public string StreamName { get; }

        /// <summary>The stream of the current run; null outside one.</summary>
        public OutputStream<T>? Stream => _stream;

        public void AddListener(EventHandler<OutputEventArgs<T>> listener) => GraphConfigEdits.Require(_stream, StreamName).AddListener(listener);

        public void RemoveListener(EventHandler<OutputEventArgs<T>> listener) => _stream?.RemoveListener(listener);

        /// <summary>Reads the stream's next value as the base's <c>TryGetNext</c> does.</summary>
        public bool TryGetNext(out T? value, bool allowBlock, long currentTimestampMicrosec) =>
            _runner.TryGetNext(_stream, out value, allowBlock, currentTimestampMicrosec);

        void IOutputSlot.Make(CalculatorGraphConfig config) => _stream = _runner.MakeOutputStream<T>(config, StreamName, _probedStream);

        void IOutputSlot.StartPolling() => GraphConfigEdits.Require(_stream, StreamName).StartPolling().AssertOk();

        void IOutputSlot.Close()
        {
            _stream?.Close();
            _stream = null;
        }
    }
}

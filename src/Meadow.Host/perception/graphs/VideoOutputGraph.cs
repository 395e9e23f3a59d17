using System.Collections;
using System.Text;
using Meadow.Engine;
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>
/// Runs the video-output graph: hand tracking drawn into the picture on "output_video". Refuses the
/// asynchronous mode. With an OpenGL ES configuration the graph renders straight into a texture frame the
/// solution shows (<see cref="SetupOutputPacket"/>), so no pixels pass through the main thread. Main thread.
/// </summary>
public class VideoOutputGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _OutputVideoStreamName = "output_video";

    public int maxNumHands = 2;

    private Packet<GpuBuffer>? _outputGpuBufferPacket;

    private string _destinationBufferName = string.Empty;

    private TextureFrame? _destinationTexture;

    private readonly OutputSlot<ImageFrame> _outputVideoStream;

    public VideoOutputGraph()
    {
        cpuConfig = new TextAsset("VideoOutput_cpu", Encoding.UTF8.GetBytes(GraphConfigs.VideoOutput));
        gpuConfig = new TextAsset("VideoOutput_gpu", Encoding.UTF8.GetBytes(GraphConfigs.VideoOutput));
        openGlEsConfig = new TextAsset("VideoOutput_gles", Encoding.UTF8.GetBytes(GraphConfigs.VideoOutputOpenGlEs));
        _outputVideoStream = DeclareOutput<ImageFrame>(_OutputVideoStreamName);
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnOutput
    {
        add => _outputVideoStream.AddListener(value);
        remove => _outputVideoStream.RemoveListener(value);
    }

    /// <summary>The side packet that carries the output buffer (OpenGL ES only; chosen while configuring).</summary>
    public string destinationBufferName => _destinationBufferName;

    /// <summary>The texture frame the graph renders into (OpenGL ES only).</summary>
    public TextureFrame? destinationTexture => _destinationTexture;

    /// <summary>Polls "output_video" unless the graph renders into the output buffer (OpenGL ES).</summary>
    protected override bool pollsOutputs => configType != ConfigType.OpenGLES;

    public override IEnumerator Initialize(RunningMode runningMode)
    {
        if (runningMode == RunningMode.Async)
        {
            throw new ArgumentException("Asynchronous mode is not supported", nameof(runningMode));
        }

        return base.Initialize(runningMode);
    }

    /// <summary>Makes <paramref name="textureFrame"/> the graph's output buffer. After configuration, before <see cref="StartRun"/>.</summary>
    public void SetupOutputPacket(TextureFrame textureFrame)
    {
        ArgumentNullException.ThrowIfNull(textureFrame);
        if (configType != ConfigType.OpenGLES)
        {
            throw new InvalidOperationException("This method is only supported for OpenGL ES");
        }

        _destinationTexture = textureFrame;
        GpuBuffer buffer = textureFrame.BuildGpuBuffer();

        // The stand-in buffer holds its own storage; results written by the graph are loaded into the texture on the main thread.
        Player? player = Player;
        buffer.Written += written =>
        {
            player?.PostToMainThread(() =>
            {
                textureFrame.texture.LoadRawData(written.Storage);
                textureFrame.texture.Apply();
            });
        };
        _outputGpuBufferPacket = Packet.Create(buffer);
    }

    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        StartRun(BuildSidePacket(imageSource));
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    public bool TryGetNext(out ImageFrame? outputVideo, bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        return _outputVideoStream.TryGetNext(out outputVideo, allowBlock, currentTimestampMicrosec);
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        if (configType == ConfigType.OpenGLES)
        {
            NodeConfig scaler = config.Node.LastOrDefault(n => string.Equals(n.Calculator, "GlScalerCalculator", StringComparison.Ordinal))
                ?? throw new InvalidOperationException("The OpenGL ES configuration has no \"GlScalerCalculator\" node to render into the output buffer");
            _destinationBufferName = config.UniqueSidePacketName("destination_buffer");
            scaler.InputSidePacket.Add("DESTINATION:" + _destinationBufferName);
        }

        return calculatorGraph!.Initialize(config);
    }

    protected override IList<WaitForResult> RequestDependentAssets() =>
    [
        WaitForAsset("hand_landmark_full.bytes"),
        WaitForAsset("hand_recrop.bytes"),
        WaitForAsset("handedness.txt"),
        WaitForAsset("palm_detection_full.bytes"),
    ];

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, true);
        sidePacket.Emplace("output_rotation", Packet.Create(imageSource.rotation));
        sidePacket.Emplace("num_hands", Packet.Create(maxNumHands));
        if (configType == ConfigType.OpenGLES && _outputGpuBufferPacket is not null)
        {
            sidePacket.Emplace(_destinationBufferName, _outputGpuBufferPacket);
        }

        return sidePacket;
    }
}

using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the face-detection graph. Main thread; stream listeners run on the graph thread.</summary>
public class FaceDetectionGraph : GraphRunner
{
    /// <summary>Which face detection model the graph uses.</summary>
    public enum ModelType
    {
        ShortRange = 0,
        FullRangeSparse = 1,
    }

    private const string _InputStreamName = "input_video";

    private const string _FaceDetectionsStreamName = "face_detections";

    public ModelType modelType = ModelType.ShortRange;

    private float _minDetectionConfidence = 0.5f;

    private OutputStream<List<Detection>>? _faceDetectionsStream;

    public FaceDetectionGraph()
    {
        cpuConfig = new TextAsset("FaceDetection_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceDetection));
        gpuConfig = new TextAsset("FaceDetection_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceDetection));
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnFaceDetectionsOutput
    {
        add => GraphConfigEdits.Require(_faceDetectionsStream, _FaceDetectionsStreamName).AddListener(value);
        remove => _faceDetectionsStream?.RemoveListener(value);
    }

    public float minDetectionConfidence
    {
        get => _minDetectionConfidence;
        set => _minDetectionConfidence = GraphConfigEdits.Confidence(value);
    }

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_faceDetectionsStream, _FaceDetectionsStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _faceDetectionsStream?.Close();
        _faceDetectionsStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out List<Detection>? faceDetections,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_faceDetectionsStream, out faceDetections, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _faceDetectionsStream = MakeOutputStream<List<Detection>>(config, _FaceDetectionsStreamName);

        // Face detection nodes get fresh options holding only the score threshold; what they had is dropped.
        foreach (NodeConfig node in config.Node)
        {
            if (node.Calculator.StartsWith("FaceDetection", StringComparison.Ordinal))
            {
                var options = new CalculatorOptions();
                options.SetExtension(new FaceDetectionOptions { MinScoreThresh = minDetectionConfidence });
                node.Options = options;
            }
        }

        using var validated = new ValidatedGraphConfig();
        Status status = validated.Initialize(config);
        return status.IsOk ? calculatorGraph!.Initialize(config) : status;
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return
        [
            WaitForAsset("face_detection_short_range.bytes"),
            WaitForAsset("face_detection_full_range_sparse.bytes"),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        sidePacket.Emplace("model_type", Packet.Create((int)modelType));
        return sidePacket;
    }
}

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

    private readonly OutputSlot<List<Detection>> _faceDetectionsStream;

    public FaceDetectionGraph()
    {
        cpuConfig = new TextAsset("FaceDetection_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceDetection));
        gpuConfig = new TextAsset("FaceDetection_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceDetection));
        _faceDetectionsStream = DeclareOutput<List<Detection>>(_FaceDetectionsStreamName);
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnFaceDetectionsOutput
    {
        add => _faceDetectionsStream.AddListener(value);
        remove => _faceDetectionsStream.RemoveListener(value);
    }

    public float minDetectionConfidence
    {
        get => _minDetectionConfidence;
        set => _minDetectionConfidence = GraphConfigEdits.Confidence(value);
    }

    /// <summary>Starts the graph with this source's side packets (the base starts polling the outputs first).</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        StartRun(BuildSidePacket(imageSource));
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out List<Detection>? faceDetections,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _faceDetectionsStream.TryGetNext(out faceDetections, allowBlock, currentTimestampMicrosec);
        return r0;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {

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

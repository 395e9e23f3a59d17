using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the pose graph: one body detection, 33 landmarks (image and world), a segmentation mask and the region from the landmarks. Main thread; stream listeners run on the graph thread.</summary>
public class PoseTrackingGraph : GraphRunner
{
    /// <summary>Which pose landmark model to load.</summary>
    public enum ModelComplexity
    {
        Lite = 0,
        Full = 1,
        Heavy = 2,
    }

    private const string _InputStreamName = "input_video";

    private const string _PoseDetectionStreamName = "pose_detection";

    private const string _PoseLandmarksStreamName = "pose_landmarks";

    private const string _PoseWorldLandmarksStreamName = "pose_world_landmarks";

    private const string _SegmentationMaskStreamName = "segmentation_mask";

    private const string _RoiFromLandmarksStreamName = "roi_from_landmarks";

    public ModelComplexity modelComplexity = ModelComplexity.Full;

    public bool smoothLandmarks = true;

    public bool enableSegmentation = true;

    public bool smoothSegmentation = true;

    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private OutputStream<Detection>? _poseDetectionStream;

    private OutputStream<NormalizedLandmarkList>? _poseLandmarksStream;

    private OutputStream<LandmarkList>? _poseWorldLandmarksStream;

    private OutputStream<ImageFrame>? _segmentationMaskStream;

    private OutputStream<NormalizedRect>? _roiFromLandmarksStream;

    public PoseTrackingGraph()
    {
        cpuConfig = new TextAsset("PoseTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.PoseTracking));
        gpuConfig = new TextAsset("PoseTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.PoseTracking));
    }

    public event EventHandler<OutputEventArgs<Detection>> OnPoseDetectionOutput
    {
        add => GraphConfigEdits.Require(_poseDetectionStream, _PoseDetectionStreamName).AddListener(value);
        remove => _poseDetectionStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnPoseLandmarksOutput
    {
        add => GraphConfigEdits.Require(_poseLandmarksStream, _PoseLandmarksStreamName).AddListener(value);
        remove => _poseLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<LandmarkList>> OnPoseWorldLandmarksOutput
    {
        add => GraphConfigEdits.Require(_poseWorldLandmarksStream, _PoseWorldLandmarksStreamName).AddListener(value);
        remove => _poseWorldLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnSegmentationMaskOutput
    {
        add => GraphConfigEdits.Require(_segmentationMaskStream, _SegmentationMaskStreamName).AddListener(value);
        remove => _segmentationMaskStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedRect>> OnRoiFromLandmarksOutput
    {
        add => GraphConfigEdits.Require(_roiFromLandmarksStream, _RoiFromLandmarksStreamName).AddListener(value);
        remove => _roiFromLandmarksStream?.RemoveListener(value);
    }

    public float minDetectionConfidence
    {
        get => _minDetectionConfidence;
        set => _minDetectionConfidence = GraphConfigEdits.Confidence(value);
    }

    public float minTrackingConfidence
    {
        get => _minTrackingConfidence;
        set => _minTrackingConfidence = GraphConfigEdits.Confidence(value);
    }

    private WaitForResult WaitForPoseLandmarkModel() => WaitForAsset(GraphConfigEdits.PoseLandmarkModel((int)modelComplexity));

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_poseDetectionStream, _PoseDetectionStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_poseLandmarksStream, _PoseLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_poseWorldLandmarksStream, _PoseWorldLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_segmentationMaskStream, _SegmentationMaskStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_roiFromLandmarksStream, _RoiFromLandmarksStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _poseDetectionStream?.Close();
        _poseDetectionStream = null;
        _poseLandmarksStream?.Close();
        _poseLandmarksStream = null;
        _poseWorldLandmarksStream?.Close();
        _poseWorldLandmarksStream = null;
        _segmentationMaskStream?.Close();
        _segmentationMaskStream = null;
        _roiFromLandmarksStream?.Close();
        _roiFromLandmarksStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out Detection? poseDetection,
        out NormalizedLandmarkList? poseLandmarks,
        out LandmarkList? poseWorldLandmarks,
        out ImageFrame? segmentationMask,
        out NormalizedRect? roiFromLandmarks,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_poseDetectionStream, out poseDetection, allowBlock, currentTimestampMicrosec);
        bool r1 = TryGetNext(_poseLandmarksStream, out poseLandmarks, allowBlock, currentTimestampMicrosec);
        bool r2 = TryGetNext(_poseWorldLandmarksStream, out poseWorldLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = TryGetNext(_segmentationMaskStream, out segmentationMask, allowBlock, currentTimestampMicrosec);
        bool r4 = TryGetNext(_roiFromLandmarksStream, out roiFromLandmarks, allowBlock, currentTimestampMicrosec);
        return r0 || r1 || r2 || r3 || r4;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _poseDetectionStream = MakeOutputStream<Detection>(config, _PoseDetectionStreamName);
        _poseLandmarksStream = MakeOutputStream<NormalizedLandmarkList>(config, _PoseLandmarksStreamName);
        _poseWorldLandmarksStream = MakeOutputStream<LandmarkList>(config, _PoseWorldLandmarksStreamName);
        _segmentationMaskStream = MakeOutputStream<ImageFrame>(config, _SegmentationMaskStreamName);
        _roiFromLandmarksStream = MakeOutputStream<NormalizedRect>(config, _RoiFromLandmarksStreamName);
        return GraphConfigEdits.InitializeWithThresholds(
            calculatorGraph!,
            config,
            GraphConfigEdits.CalculatorIs("TensorsToDetectionsCalculator"),
            GraphConfigEdits.CalculatorIs("ThresholdingCalculator"),
            minDetectionConfidence,
            minTrackingConfidence);
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return
        [
            WaitForAsset("pose_detection.bytes"),
            WaitForPoseLandmarkModel(),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        GraphConfigEdits.AddOutputOrientation(sidePacket, imageSource, runningMode);
        sidePacket.Emplace("model_complexity", Packet.Create((int)modelComplexity));
        sidePacket.Emplace("smooth_landmarks", Packet.Create(smoothLandmarks));
        sidePacket.Emplace("enable_segmentation", Packet.Create(enableSegmentation));
        sidePacket.Emplace("smooth_segmentation", Packet.Create(smoothSegmentation));
        return sidePacket;
    }
}

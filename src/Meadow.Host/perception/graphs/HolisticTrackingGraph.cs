using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the holistic graph: a body pose with face and hand landmarks placed from it, world landmarks, a segmentation mask and the pose region. Main thread; stream listeners run on the graph thread.</summary>
public class HolisticTrackingGraph : GraphRunner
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

    private const string _FaceLandmarksStreamName = "face_landmarks";

    private const string _LeftHandLandmarksStreamName = "left_hand_landmarks";

    private const string _RightHandLandmarksStreamName = "right_hand_landmarks";

    private const string _PoseWorldLandmarksStreamName = "pose_world_landmarks";

    private const string _SegmentationMaskStreamName = "segmentation_mask";

    private const string _PoseRoiStreamName = "pose_roi";

    public bool refineFaceLandmarks = false;

    public ModelComplexity modelComplexity = ModelComplexity.Lite;

    public bool smoothLandmarks = true;

    public bool enableSegmentation = true;

    public bool smoothSegmentation = true;

    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private OutputStream<Detection>? _poseDetectionStream;

    private OutputStream<NormalizedLandmarkList>? _poseLandmarksStream;

    private OutputStream<NormalizedLandmarkList>? _faceLandmarksStream;

    private OutputStream<NormalizedLandmarkList>? _leftHandLandmarksStream;

    private OutputStream<NormalizedLandmarkList>? _rightHandLandmarksStream;

    private OutputStream<LandmarkList>? _poseWorldLandmarksStream;

    private OutputStream<ImageFrame>? _segmentationMaskStream;

    private OutputStream<NormalizedRect>? _poseRoiStream;

    public HolisticTrackingGraph()
    {
        cpuConfig = new TextAsset("HolisticTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HolisticTracking));
        gpuConfig = new TextAsset("HolisticTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HolisticTracking));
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

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnFaceLandmarksOutput
    {
        add => GraphConfigEdits.Require(_faceLandmarksStream, _FaceLandmarksStreamName).AddListener(value);
        remove => _faceLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnLeftHandLandmarksOutput
    {
        add => GraphConfigEdits.Require(_leftHandLandmarksStream, _LeftHandLandmarksStreamName).AddListener(value);
        remove => _leftHandLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnRightHandLandmarksOutput
    {
        add => GraphConfigEdits.Require(_rightHandLandmarksStream, _RightHandLandmarksStreamName).AddListener(value);
        remove => _rightHandLandmarksStream?.RemoveListener(value);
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

    public event EventHandler<OutputEventArgs<NormalizedRect>> OnPoseRoiOutput
    {
        add => GraphConfigEdits.Require(_poseRoiStream, _PoseRoiStreamName).AddListener(value);
        remove => _poseRoiStream?.RemoveListener(value);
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
            GraphConfigEdits.Require(_faceLandmarksStream, _FaceLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_leftHandLandmarksStream, _LeftHandLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_rightHandLandmarksStream, _RightHandLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_poseWorldLandmarksStream, _PoseWorldLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_segmentationMaskStream, _SegmentationMaskStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_poseRoiStream, _PoseRoiStreamName).StartPolling().AssertOk();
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
        _faceLandmarksStream?.Close();
        _faceLandmarksStream = null;
        _leftHandLandmarksStream?.Close();
        _leftHandLandmarksStream = null;
        _rightHandLandmarksStream?.Close();
        _rightHandLandmarksStream = null;
        _poseWorldLandmarksStream?.Close();
        _poseWorldLandmarksStream = null;
        _segmentationMaskStream?.Close();
        _segmentationMaskStream = null;
        _poseRoiStream?.Close();
        _poseRoiStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out Detection? poseDetection,
        out NormalizedLandmarkList? poseLandmarks,
        out NormalizedLandmarkList? faceLandmarks,
        out NormalizedLandmarkList? leftHandLandmarks,
        out NormalizedLandmarkList? rightHandLandmarks,
        out LandmarkList? poseWorldLandmarks,
        out ImageFrame? segmentationMask,
        out NormalizedRect? poseRoi,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_poseDetectionStream, out poseDetection, allowBlock, currentTimestampMicrosec);
        bool r1 = TryGetNext(_poseLandmarksStream, out poseLandmarks, allowBlock, currentTimestampMicrosec);
        bool r2 = TryGetNext(_faceLandmarksStream, out faceLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = TryGetNext(_leftHandLandmarksStream, out leftHandLandmarks, allowBlock, currentTimestampMicrosec);
        bool r4 = TryGetNext(_rightHandLandmarksStream, out rightHandLandmarks, allowBlock, currentTimestampMicrosec);
        bool r5 = TryGetNext(_poseWorldLandmarksStream, out poseWorldLandmarks, allowBlock, currentTimestampMicrosec);
        bool r6 = TryGetNext(_segmentationMaskStream, out segmentationMask, allowBlock, currentTimestampMicrosec);
        bool r7 = TryGetNext(_poseRoiStream, out poseRoi, allowBlock, currentTimestampMicrosec);
        return r0 || r1 || r2 || r3 || r4 || r5 || r6 || r7;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _poseDetectionStream = MakeOutputStream<Detection>(config, _PoseDetectionStreamName);
        _poseLandmarksStream = MakeOutputStream<NormalizedLandmarkList>(config, _PoseLandmarksStreamName);
        _faceLandmarksStream = MakeOutputStream<NormalizedLandmarkList>(config, _FaceLandmarksStreamName);
        _leftHandLandmarksStream = MakeOutputStream<NormalizedLandmarkList>(config, _LeftHandLandmarksStreamName);
        _rightHandLandmarksStream = MakeOutputStream<NormalizedLandmarkList>(config, _RightHandLandmarksStreamName);
        _poseWorldLandmarksStream = MakeOutputStream<LandmarkList>(config, _PoseWorldLandmarksStreamName);
        _segmentationMaskStream = MakeOutputStream<ImageFrame>(config, _SegmentationMaskStreamName);
        _poseRoiStream = MakeOutputStream<NormalizedRect>(config, _PoseRoiStreamName);
        return GraphConfigEdits.InitializeWithThresholds(
            calculatorGraph!,
            config,
            GraphConfigEdits.NameMatches("__posedetection[a-z]+__TensorsToDetectionsCalculator$"),
            GraphConfigEdits.NameMatches("tensorstoposelandmarksandsegmentation__ThresholdingCalculator$"),
            minDetectionConfidence,
            minTrackingConfidence);
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return
        [
            WaitForAsset("face_detection_short_range.bytes"),
            WaitForAsset(refineFaceLandmarks ? "face_landmark_with_attention.bytes" : "face_landmark.bytes"),
            WaitForAsset("iris_landmark.bytes"),
            WaitForAsset("hand_landmark_full.bytes"),
            WaitForAsset("hand_recrop.bytes"),
            WaitForAsset("handedness.txt"),
            WaitForAsset("palm_detection_full.bytes"),
            WaitForAsset("pose_detection.bytes"),
            WaitForPoseLandmarkModel(),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        GraphConfigEdits.AddOutputOrientation(sidePacket, imageSource, runningMode);
        sidePacket.Emplace("refine_face_landmarks", Packet.Create(refineFaceLandmarks));
        sidePacket.Emplace("model_complexity", Packet.Create((int)modelComplexity));
        sidePacket.Emplace("smooth_landmarks", Packet.Create(smoothLandmarks));
        sidePacket.Emplace("enable_segmentation", Packet.Create(enableSegmentation));
        sidePacket.Emplace("smooth_segmentation", Packet.Create(smoothSegmentation));
        return sidePacket;
    }
}

/*
 * Binds one perception graph to typed outputs, input frames and tunable settings, and leaves
 * running it to GraphRunner. The constructor supplies the config text and ties stream names to
 * typed slots; listeners and TryGetNext are two ways of taking results from those same slots.
 * Settings reach the graph at three points: models when assets are requested, thresholds while the
 * calculator graph is configured, and the remaining options as side packets in StartRun. A setting
 * must be in place before the step that reads it, and the two that also choose a model file must
 * keep one value across both reads.
 */
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the holistic graph: a body pose with face and hand landmarks placed from it, world landmarks, a segmentation mask and the pose region. Main thread; stream listeners run on the graph thread.</summary>
public class HolisticTrackingGraph : GraphRunner
{
    /// <summary>Which pose landmark model to load.</summary>
    public enum ModelComplexity
    {
        /// <summary>
        /// The numbers are the contract, not the names: the value is cast to int both to pick the
        /// model file and to fill the "model_complexity" side packet, so renumbering a member
        /// changes both.
        /// </summary>
        Lite = 0,
        Full = 1,
        Heavy = 2,
    }

    /// <summary>
    /// The stream names here must equal those in the GraphConfigs.HolisticTracking text, because
    /// they are the link between a slot or an input frame and its stream in the graph.
    /// </summary>
    private const string _InputStreamName = "input_video";

    private const string _PoseDetectionStreamName = "pose_detection";

    private const string _PoseLandmarksStreamName = "pose_landmarks";

    private const string _FaceLandmarksStreamName = "face_landmarks";

    private const string _LeftHandLandmarksStreamName = "left_hand_landmarks";

    private const string _RightHandLandmarksStreamName = "right_hand_landmarks";

    private const string _PoseWorldLandmarksStreamName = "pose_world_landmarks";

    private const string _SegmentationMaskStreamName = "segmentation_mask";

    private const string _PoseRoiStreamName = "pose_roi";

    /// <summary>
    /// Read in two places: RequestDependentAssets picks the face landmark file by it, and
    /// BuildSidePacket tells the graph. Changing it in between would announce one variant to the
    /// graph after the other's file was requested.
    /// </summary>
    public bool refineFaceLandmarks = false;

    /// <summary>
    /// Starts at Lite, whereas PoseTrackingGraph starts at Full. Set it before the assets are
    /// requested, since the model file is chosen there and the same number is sent again in
    /// StartRun.
    /// </summary>
    public ModelComplexity modelComplexity = ModelComplexity.Lite;

    /// <summary>
    /// Like the two segmentation switches below, this is copied into a side packet by StartRun, so
    /// a change made during a run waits for the next one.
    /// </summary>
    public bool smoothLandmarks = true;

    public bool enableSegmentation = true;

    public bool smoothSegmentation = true;

    /// <summary>
    /// The initial 0.5 is stored directly; later values pass through GraphConfigEdits.Confidence in
    /// the property setter. Assigning this field elsewhere would bypass that step.
    /// </summary>
    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private readonly OutputSlot<Detection> _poseDetectionStream;

    private readonly OutputSlot<NormalizedLandmarkList> _poseLandmarksStream;

    private readonly OutputSlot<NormalizedLandmarkList> _faceLandmarksStream;

    private readonly OutputSlot<NormalizedLandmarkList> _leftHandLandmarksStream;

    private readonly OutputSlot<NormalizedLandmarkList> _rightHandLandmarksStream;

    private readonly OutputSlot<LandmarkList> _poseWorldLandmarksStream;

    private readonly OutputSlot<ImageFrame> _segmentationMaskStream;

    private readonly OutputSlot<NormalizedRect> _poseRoiStream;

    public HolisticTrackingGraph()
    {
        // Both configs hold the same graph text, encoded as UTF-8, and differ just in asset name,
        // so an edit to GraphConfigs.HolisticTracking affects the CPU and GPU setups alike.
        cpuConfig = new TextAsset("HolisticTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HolisticTracking));
        gpuConfig = new TextAsset("HolisticTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HolisticTracking));
        // The type argument has to fit what the stream carries: pose, face and hand landmarks are
        // normalized lists, while world landmarks use LandmarkList. Declaring the slots in the
        // constructor lets callers subscribe before the graph is started.
        _poseDetectionStream = DeclareOutput<Detection>(_PoseDetectionStreamName);
        _poseLandmarksStream = DeclareOutput<NormalizedLandmarkList>(_PoseLandmarksStreamName);
        _faceLandmarksStream = DeclareOutput<NormalizedLandmarkList>(_FaceLandmarksStreamName);
        _leftHandLandmarksStream = DeclareOutput<NormalizedLandmarkList>(_LeftHandLandmarksStreamName);
        _rightHandLandmarksStream = DeclareOutput<NormalizedLandmarkList>(_RightHandLandmarksStreamName);
        _poseWorldLandmarksStream = DeclareOutput<LandmarkList>(_PoseWorldLandmarksStreamName);
        _segmentationMaskStream = DeclareOutput<ImageFrame>(_SegmentationMaskStreamName);
        _poseRoiStream = DeclareOutput<NormalizedRect>(_PoseRoiStreamName);
    }

    /// <summary>
    /// Subscriptions are forwarded to the slot, so this class holds no delegate of its own and
    /// cannot raise the event; the same holds for the events below.
    /// </summary>
    public event EventHandler<OutputEventArgs<Detection>> OnPoseDetectionOutput
    {
        add => _poseDetectionStream.AddListener(value);
        remove => _poseDetectionStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnPoseLandmarksOutput
    {
        add => _poseLandmarksStream.AddListener(value);
        remove => _poseLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnFaceLandmarksOutput
    {
        add => _faceLandmarksStream.AddListener(value);
        remove => _faceLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnLeftHandLandmarksOutput
    {
        add => _leftHandLandmarksStream.AddListener(value);
        remove => _leftHandLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnRightHandLandmarksOutput
    {
        add => _rightHandLandmarksStream.AddListener(value);
        remove => _rightHandLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<LandmarkList>> OnPoseWorldLandmarksOutput
    {
        add => _poseWorldLandmarksStream.AddListener(value);
        remove => _poseWorldLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<ImageFrame>> OnSegmentationMaskOutput
    {
        add => _segmentationMaskStream.AddListener(value);
        remove => _segmentationMaskStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedRect>> OnPoseRoiOutput
    {
        add => _poseRoiStream.AddListener(value);
        remove => _poseRoiStream.RemoveListener(value);
    }

    public float minDetectionConfidence
    {
        get => _minDetectionConfidence;
        // The new value is picked up in ConfigureCalculatorGraph, so setting it after
        // configuration leaves the thresholds of the current graph as they were.
        set => _minDetectionConfidence = GraphConfigEdits.Confidence(value);
    }

    public float minTrackingConfidence
    {
        get => _minTrackingConfidence;
        set => _minTrackingConfidence = GraphConfigEdits.Confidence(value);
    }

    private WaitForResult WaitForPoseLandmarkModel() => WaitForAsset(GraphConfigEdits.PoseLandmarkModel((int)modelComplexity));

    /// <summary>Starts the graph with this source's side packets (the base starts polling the outputs first).</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        // Resolves to the inherited overload that takes a SidePacket, so this is not recursion.
        // The packet is built at this moment and captures the option fields as they stand now.
        StartRun(BuildSidePacket(imageSource));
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
        // Taken once before the first read, so the streams are asked about the same moment even if
        // an earlier read blocks for a while.
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        // Results go into separate locals rather than one chained || expression, which would stop
        // at the first true and leave the later streams unread, letting them fall out of step.
        bool r0 = _poseDetectionStream.TryGetNext(out poseDetection, allowBlock, currentTimestampMicrosec);
        bool r1 = _poseLandmarksStream.TryGetNext(out poseLandmarks, allowBlock, currentTimestampMicrosec);
        bool r2 = _faceLandmarksStream.TryGetNext(out faceLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = _leftHandLandmarksStream.TryGetNext(out leftHandLandmarks, allowBlock, currentTimestampMicrosec);
        bool r4 = _rightHandLandmarksStream.TryGetNext(out rightHandLandmarks, allowBlock, currentTimestampMicrosec);
        bool r5 = _poseWorldLandmarksStream.TryGetNext(out poseWorldLandmarks, allowBlock, currentTimestampMicrosec);
        bool r6 = _segmentationMaskStream.TryGetNext(out segmentationMask, allowBlock, currentTimestampMicrosec);
        bool r7 = _poseRoiStream.TryGetNext(out poseRoi, allowBlock, currentTimestampMicrosec);
        // One success is enough. If just r1 is true, the method returns true with pose landmarks
        // while the other seven streams gave nothing, so callers must check the individual out
        // values.
        return r0 || r1 || r2 || r3 || r4 || r5 || r6 || r7;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        // Nodes are picked by name because this graph also uses face detection, and a match on
        // calculator type could reach beyond the pose part. Read as a regular expression, the
        // first pattern needs at least one lowercase letter after "posedetection":
        // "a__posedetectioncpu__TensorsToDetectionsCalculator" matches,
        // "a__posedetection__TensorsToDetectionsCalculator" does not. The detection threshold
        // pairs with the first matcher, the tracking threshold with the second.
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
        // Just two entries depend on settings, the face landmark file and the pose landmark file;
        // the iris model is requested even when refineFaceLandmarks is false.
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
        // Depends on the inherited runningMode as well as the source, so the mode must be settled
        // before StartRun builds this packet.
        GraphConfigEdits.AddOutputOrientation(sidePacket, imageSource, runningMode);
        sidePacket.Emplace("refine_face_landmarks", Packet.Create(refineFaceLandmarks));
        // The cast makes this an int packet; without it Packet.Create would infer the enum type,
        // and the packet would no longer carry a plain integer.
        sidePacket.Emplace("model_complexity", Packet.Create((int)modelComplexity));
        sidePacket.Emplace("smooth_landmarks", Packet.Create(smoothLandmarks));
        sidePacket.Emplace("enable_segmentation", Packet.Create(enableSegmentation));
        sidePacket.Emplace("smooth_segmentation", Packet.Create(smoothSegmentation));
        return sidePacket;
    }
}

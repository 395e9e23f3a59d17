/*
 * Wraps the pose graph with typed outputs and adjustable settings on top of GraphRunner. Settings
 * are consumed in stages: modelComplexity when assets are requested, the two confidences while the
 * calculator graph is configured, and the switches, together with modelComplexity again, when
 * StartRun builds the side packets. Once running, frames go in through
 * AddTextureFrameToInputStream and results leave through the slots, either pushed to listeners or
 * read by TryGetNext. A setting changed after its stage has no effect on the graph until that
 * stage runs again.
 */
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the pose graph: one body detection, 33 landmarks (image and world), a segmentation mask and the region from the landmarks. Main thread; stream listeners run on the graph thread.</summary>
public class PoseTrackingGraph : GraphRunner
{
    /// <summary>Which pose landmark model to load.</summary>
    public enum ModelComplexity
    {
        /// <summary>
        /// Cast to int for the model file lookup and for the "model_complexity" side packet, so
        /// these numbers must keep agreeing with both. The enum is separate from the one nested in
        /// HolisticTrackingGraph, though the values are equal.
        /// </summary>
        Lite = 0,
        Full = 1,
        Heavy = 2,
    }

    /// <summary>
    /// The names must be the ones used in the GraphConfigs.PoseTracking text, since slots and input
    /// frames are attached to the graph by name.
    /// </summary>
    private const string _InputStreamName = "input_video";

    private const string _PoseDetectionStreamName = "pose_detection";

    private const string _PoseLandmarksStreamName = "pose_landmarks";

    private const string _PoseWorldLandmarksStreamName = "pose_world_landmarks";

    private const string _SegmentationMaskStreamName = "segmentation_mask";

    private const string _RoiFromLandmarksStreamName = "roi_from_landmarks";

    /// <summary>
    /// Keep this unchanged between the asset request and StartRun: the first loads the matching
    /// model file and the second tells the graph which one to use.
    /// </summary>
    public ModelComplexity modelComplexity = ModelComplexity.Full;

    public bool smoothLandmarks = true;

    /// <summary>
    /// Passed to the graph as a side packet and not checked in this class, so the mask slot is
    /// declared and read by TryGetNext even when this is false.
    /// </summary>
    public bool enableSegmentation = true;

    public bool smoothSegmentation = true;

    /// <summary>
    /// Holds 0.5 until the property is set; the setter runs new values through
    /// GraphConfigEdits.Confidence, so write through the property rather than to this field.
    /// </summary>
    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private readonly OutputSlot<Detection> _poseDetectionStream;

    private readonly OutputSlot<NormalizedLandmarkList> _poseLandmarksStream;

    private readonly OutputSlot<LandmarkList> _poseWorldLandmarksStream;

    private readonly OutputSlot<ImageFrame> _segmentationMaskStream;

    private readonly OutputSlot<NormalizedRect> _roiFromLandmarksStream;

    public PoseTrackingGraph()
    {
        // One config text serves both the CPU and GPU assets, so a change to it reaches both.
        cpuConfig = new TextAsset("PoseTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.PoseTracking));
        gpuConfig = new TextAsset("PoseTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.PoseTracking));
        _poseDetectionStream = DeclareOutput<Detection>(_PoseDetectionStreamName);
        _poseLandmarksStream = DeclareOutput<NormalizedLandmarkList>(_PoseLandmarksStreamName);
        // World landmarks use LandmarkList, not the NormalizedLandmarkList of the image landmarks,
        // so the two slots cannot be swapped without a type error.
        _poseWorldLandmarksStream = DeclareOutput<LandmarkList>(_PoseWorldLandmarksStreamName);
        _segmentationMaskStream = DeclareOutput<ImageFrame>(_SegmentationMaskStreamName);
        _roiFromLandmarksStream = DeclareOutput<NormalizedRect>(_RoiFromLandmarksStreamName);
    }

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

    public event EventHandler<OutputEventArgs<NormalizedRect>> OnRoiFromLandmarksOutput
    {
        add => _roiFromLandmarksStream.AddListener(value);
        remove => _roiFromLandmarksStream.RemoveListener(value);
    }

    public float minDetectionConfidence
    {
        get => _minDetectionConfidence;
        // Stored here but applied in ConfigureCalculatorGraph, so it must be set before the graph
        // is configured.
        set => _minDetectionConfidence = GraphConfigEdits.Confidence(value);
    }

    public float minTrackingConfidence
    {
        get => _minTrackingConfidence;
        set => _minTrackingConfidence = GraphConfigEdits.Confidence(value);
    }

    /// <summary>
    /// Evaluates modelComplexity when called, so the file requested follows the value at the time
    /// of the asset request.
    /// </summary>
    private WaitForResult WaitForPoseLandmarkModel() => WaitForAsset(GraphConfigEdits.PoseLandmarkModel((int)modelComplexity));

    /// <summary>Starts the graph with this source's side packets (the base starts polling the outputs first).</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        // Calls the inherited SidePacket overload, chosen by argument type. The null check above
        // comes first, so a missing source fails before any packet is built.
        StartRun(BuildSidePacket(imageSource));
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
        // A single timestamp is shared by the five reads, so time spent blocking in one does not
        // shift the moment used for the next.
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _poseDetectionStream.TryGetNext(out poseDetection, allowBlock, currentTimestampMicrosec);
        bool r1 = _poseLandmarksStream.TryGetNext(out poseLandmarks, allowBlock, currentTimestampMicrosec);
        bool r2 = _poseWorldLandmarksStream.TryGetNext(out poseWorldLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = _segmentationMaskStream.TryGetNext(out segmentationMask, allowBlock, currentTimestampMicrosec);
        bool r4 = _roiFromLandmarksStream.TryGetNext(out roiFromLandmarks, allowBlock, currentTimestampMicrosec);
        // Combined after the reads have finished, so no stream is skipped. With r3 alone true, the
        // caller gets a mask and a true result but no new landmarks, and must test the out values
        // one by one.
        return r0 || r1 || r2 || r3 || r4;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        // Matching by calculator type is enough here because the graph deals with pose alone; the
        // holistic graph has to match by node name. Argument order matters: with confidences of
        // 0.7 and 0.4, 0.7 goes with TensorsToDetectionsCalculator and 0.4 with
        // ThresholdingCalculator. The graph field is used without a null check, so it must exist
        // before this override is called.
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
        // The detection model is fixed and the landmark model follows modelComplexity, so two
        // files are requested whichever complexity is set.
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
        // The mask and landmarks need an orientation that fits the source, and this also takes the
        // inherited runningMode, which therefore has to be set before StartRun.
        GraphConfigEdits.AddOutputOrientation(sidePacket, imageSource, runningMode);
        // Sent as an int, since Packet.Create takes its type from the argument and would otherwise
        // wrap the enum itself.
        sidePacket.Emplace("model_complexity", Packet.Create((int)modelComplexity));
        sidePacket.Emplace("smooth_landmarks", Packet.Create(smoothLandmarks));
        sidePacket.Emplace("enable_segmentation", Packet.Create(enableSegmentation));
        sidePacket.Emplace("smooth_segmentation", Packet.Create(smoothSegmentation));
        return sidePacket;
    }
}

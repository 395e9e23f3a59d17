/*
 * Connects the iris graph to typed result slots and leaves its life cycle to GraphRunner. The
 * constructor provides the config and declares the outputs, StartRun turns an image source into
 * side packets, and frames then enter through AddTextureFrameToInputStream. Results come back
 * through listeners or through TryGetNext, both served by the same slots. There are no tunable
 * options here, and graph configuration is left to the inherited behaviour.
 */
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the iris graph: face detections, the first face's region and its landmarks with the iris points. Main thread; stream listeners run on the graph thread.</summary>
public class IrisTrackingGraph : GraphRunner
{
    /// <summary>
    /// These names must match the streams in the GraphConfigs.IrisTracking text; renaming one means
    /// changing both places.
    /// </summary>
    private const string _InputStreamName = "input_video";

    private const string _FaceDetectionsStreamName = "face_detections";

    private const string _FaceRectStreamName = "face_rect";

    private const string _FaceLandmarksWithIrisStreamName = "face_landmarks_with_iris";

    /// <summary>
    /// Detections arrive as a list in one packet, while the region and the landmarks are single
    /// values, so this graph reports landmarks for one face even when several are detected.
    /// </summary>
    private readonly OutputSlot<List<Detection>> _faceDetectionsStream;

    private readonly OutputSlot<NormalizedRect> _faceRectStream;

    private readonly OutputSlot<NormalizedLandmarkList> _faceLandmarksWithIrisStream;

    public IrisTrackingGraph()
    {
        // The CPU and GPU assets are built from the same text and differ in name alone.
        cpuConfig = new TextAsset("IrisTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.IrisTracking));
        gpuConfig = new TextAsset("IrisTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.IrisTracking));
        _faceDetectionsStream = DeclareOutput<List<Detection>>(_FaceDetectionsStreamName);
        _faceRectStream = DeclareOutput<NormalizedRect>(_FaceRectStreamName);
        _faceLandmarksWithIrisStream = DeclareOutput<NormalizedLandmarkList>(_FaceLandmarksWithIrisStreamName);
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnFaceDetectionsOutput
    {
        add => _faceDetectionsStream.AddListener(value);
        remove => _faceDetectionsStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedRect>> OnFaceRectOutput
    {
        add => _faceRectStream.AddListener(value);
        remove => _faceRectStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnFaceLandmarksWithIrisOutput
    {
        add => _faceLandmarksWithIrisStream.AddListener(value);
        remove => _faceLandmarksWithIrisStream.RemoveListener(value);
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
        out NormalizedRect? faceRect,
        out NormalizedLandmarkList? faceLandmarksWithIris,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        // Each read runs before the results are combined, so a hit on detections does not keep the
        // region and landmark streams from being read.
        bool r0 = _faceDetectionsStream.TryGetNext(out faceDetections, allowBlock, currentTimestampMicrosec);
        bool r1 = _faceRectStream.TryGetNext(out faceRect, allowBlock, currentTimestampMicrosec);
        bool r2 = _faceLandmarksWithIrisStream.TryGetNext(out faceLandmarksWithIris, allowBlock, currentTimestampMicrosec);
        // True does not mean a complete set: with r0 true and r1 and r2 false, there are
        // detections but no region or landmarks from this call, so check the out values
        // separately.
        return r0 || r1 || r2;
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        // The list is fixed, as no setting selects between models; a model added to the graph
        // config needs its file added here too.
        return
        [
            WaitForAsset("face_detection_short_range.bytes"),
            WaitForAsset("face_landmark.bytes"),
            WaitForAsset("iris_landmark.bytes"),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        // The image transformation options are the whole packet: unlike the pose and holistic
        // graphs, no output orientation is added, since no mask is among the outputs.
        SetImageTransformationOptions(sidePacket, imageSource, false);
        return sidePacket;
    }
}

using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the face-mesh graph: face detections, 468 (478 refined) landmarks per face and the face regions. Main thread; stream listeners run on the graph thread.</summary>
public class FaceMeshGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _FaceDetectionsStreamName = "face_detections";

    private const string _MultiFaceLandmarksStreamName = "multi_face_landmarks";

    private const string _FaceRectsFromLandmarksStreamName = "face_rects_from_landmarks";

    private const string _FaceRectsFromDetectionsStreamName = "face_rects_from_detections";

    public int maxNumFaces = 1;

    public bool refineLandmarks = true;

    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private readonly OutputSlot<List<Detection>> _faceDetectionsStream;

    private readonly OutputSlot<List<NormalizedLandmarkList>> _multiFaceLandmarksStream;

    private readonly OutputSlot<List<NormalizedRect>> _faceRectsFromLandmarksStream;

    private readonly OutputSlot<List<NormalizedRect>> _faceRectsFromDetectionsStream;

    public FaceMeshGraph()
    {
        cpuConfig = new TextAsset("FaceMesh_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceMesh));
        gpuConfig = new TextAsset("FaceMesh_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceMesh));
        _faceDetectionsStream = DeclareOutput<List<Detection>>(_FaceDetectionsStreamName);
        _multiFaceLandmarksStream = DeclareOutput<List<NormalizedLandmarkList>>(_MultiFaceLandmarksStreamName);
        _faceRectsFromLandmarksStream = DeclareOutput<List<NormalizedRect>>(_FaceRectsFromLandmarksStreamName);
        _faceRectsFromDetectionsStream = DeclareOutput<List<NormalizedRect>>(_FaceRectsFromDetectionsStreamName, _FaceDetectionsStreamName);
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnFaceDetectionsOutput
    {
        add => _faceDetectionsStream.AddListener(value);
        remove => _faceDetectionsStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedLandmarkList>>> OnMultiFaceLandmarksOutput
    {
        add => _multiFaceLandmarksStream.AddListener(value);
        remove => _multiFaceLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnFaceRectsFromLandmarksOutput
    {
        add => _faceRectsFromLandmarksStream.AddListener(value);
        remove => _faceRectsFromLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnFaceRectsFromDetectionsOutput
    {
        add => _faceRectsFromDetectionsStream.AddListener(value);
        remove => _faceRectsFromDetectionsStream.RemoveListener(value);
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
        out List<NormalizedLandmarkList>? multiFaceLandmarks,
        out List<NormalizedRect>? faceRectsFromLandmarks,
        out List<NormalizedRect>? faceRectsFromDetections,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _faceDetectionsStream.TryGetNext(out faceDetections, allowBlock, currentTimestampMicrosec);
        bool r1 = _multiFaceLandmarksStream.TryGetNext(out multiFaceLandmarks, allowBlock, currentTimestampMicrosec);
        bool r2 = _faceRectsFromLandmarksStream.TryGetNext(out faceRectsFromLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = _faceRectsFromDetectionsStream.TryGetNext(out faceRectsFromDetections, allowBlock, currentTimestampMicrosec);
        return r0 || r1 || r2 || r3;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        return GraphConfigEdits.InitializeWithThresholds(
            calculatorGraph!,
            config,
            GraphConfigEdits.CalculatorIs("TensorsToDetectionsCalculator"),
            GraphConfigEdits.CalculatorIs("ThresholdingCalculator"),
            minDetectionConfidence,
            minTrackingConfidence, decoderOptionsPacked: true);
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
        return
        [
            WaitForAsset("face_detection_short_range.bytes"),
            WaitForAsset(refineLandmarks ? "face_landmark_with_attention.bytes" : "face_landmark.bytes"),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, false);
        sidePacket.Emplace("num_faces", Packet.Create(maxNumFaces));
        sidePacket.Emplace("with_attention", Packet.Create(refineLandmarks));
        return sidePacket;
    }
}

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

    private OutputStream<List<Detection>>? _faceDetectionsStream;

    private OutputStream<List<NormalizedLandmarkList>>? _multiFaceLandmarksStream;

    private OutputStream<List<NormalizedRect>>? _faceRectsFromLandmarksStream;

    private OutputStream<List<NormalizedRect>>? _faceRectsFromDetectionsStream;

    public FaceMeshGraph()
    {
        cpuConfig = new TextAsset("FaceMesh_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceMesh));
        gpuConfig = new TextAsset("FaceMesh_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.FaceMesh));
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnFaceDetectionsOutput
    {
        add => GraphConfigEdits.Require(_faceDetectionsStream, _FaceDetectionsStreamName).AddListener(value);
        remove => _faceDetectionsStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedLandmarkList>>> OnMultiFaceLandmarksOutput
    {
        add => GraphConfigEdits.Require(_multiFaceLandmarksStream, _MultiFaceLandmarksStreamName).AddListener(value);
        remove => _multiFaceLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnFaceRectsFromLandmarksOutput
    {
        add => GraphConfigEdits.Require(_faceRectsFromLandmarksStream, _FaceRectsFromLandmarksStreamName).AddListener(value);
        remove => _faceRectsFromLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnFaceRectsFromDetectionsOutput
    {
        add => GraphConfigEdits.Require(_faceRectsFromDetectionsStream, _FaceRectsFromDetectionsStreamName).AddListener(value);
        remove => _faceRectsFromDetectionsStream?.RemoveListener(value);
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

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_faceDetectionsStream, _FaceDetectionsStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_multiFaceLandmarksStream, _MultiFaceLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_faceRectsFromLandmarksStream, _FaceRectsFromLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_faceRectsFromDetectionsStream, _FaceRectsFromDetectionsStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _faceDetectionsStream?.Close();
        _faceDetectionsStream = null;
        _multiFaceLandmarksStream?.Close();
        _multiFaceLandmarksStream = null;
        _faceRectsFromLandmarksStream?.Close();
        _faceRectsFromLandmarksStream = null;
        _faceRectsFromDetectionsStream?.Close();
        _faceRectsFromDetectionsStream = null;
        base.Stop();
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
        bool r0 = TryGetNext(_faceDetectionsStream, out faceDetections, allowBlock, currentTimestampMicrosec);
        bool r1 = TryGetNext(_multiFaceLandmarksStream, out multiFaceLandmarks, allowBlock, currentTimestampMicrosec);
        bool r2 = TryGetNext(_faceRectsFromLandmarksStream, out faceRectsFromLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = TryGetNext(_faceRectsFromDetectionsStream, out faceRectsFromDetections, allowBlock, currentTimestampMicrosec);
        return r0 || r1 || r2 || r3;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _faceDetectionsStream = MakeOutputStream<List<Detection>>(config, _FaceDetectionsStreamName);
        _multiFaceLandmarksStream = MakeOutputStream<List<NormalizedLandmarkList>>(config, _MultiFaceLandmarksStreamName);
        _faceRectsFromLandmarksStream = MakeOutputStream<List<NormalizedRect>>(config, _FaceRectsFromLandmarksStreamName);
        _faceRectsFromDetectionsStream = MakeOutputStream<List<NormalizedRect>>(config, _FaceRectsFromDetectionsStreamName, _FaceDetectionsStreamName);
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

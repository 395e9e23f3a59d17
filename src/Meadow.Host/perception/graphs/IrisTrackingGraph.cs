using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the iris graph: face detections, the first face's region and its landmarks with the iris points. Main thread; stream listeners run on the graph thread.</summary>
public class IrisTrackingGraph : GraphRunner
{
    private const string _InputStreamName = "input_video";

    private const string _FaceDetectionsStreamName = "face_detections";

    private const string _FaceRectStreamName = "face_rect";

    private const string _FaceLandmarksWithIrisStreamName = "face_landmarks_with_iris";

    private OutputStream<List<Detection>>? _faceDetectionsStream;

    private OutputStream<NormalizedRect>? _faceRectStream;

    private OutputStream<NormalizedLandmarkList>? _faceLandmarksWithIrisStream;

    public IrisTrackingGraph()
    {
        cpuConfig = new TextAsset("IrisTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.IrisTracking));
        gpuConfig = new TextAsset("IrisTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.IrisTracking));
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnFaceDetectionsOutput
    {
        add => GraphConfigEdits.Require(_faceDetectionsStream, _FaceDetectionsStreamName).AddListener(value);
        remove => _faceDetectionsStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedRect>> OnFaceRectOutput
    {
        add => GraphConfigEdits.Require(_faceRectStream, _FaceRectStreamName).AddListener(value);
        remove => _faceRectStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<NormalizedLandmarkList>> OnFaceLandmarksWithIrisOutput
    {
        add => GraphConfigEdits.Require(_faceLandmarksWithIrisStream, _FaceLandmarksWithIrisStreamName).AddListener(value);
        remove => _faceLandmarksWithIrisStream?.RemoveListener(value);
    }

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_faceDetectionsStream, _FaceDetectionsStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_faceRectStream, _FaceRectStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_faceLandmarksWithIrisStream, _FaceLandmarksWithIrisStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _faceDetectionsStream?.Close();
        _faceDetectionsStream = null;
        _faceRectStream?.Close();
        _faceRectStream = null;
        _faceLandmarksWithIrisStream?.Close();
        _faceLandmarksWithIrisStream = null;
        base.Stop();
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
        bool r0 = TryGetNext(_faceDetectionsStream, out faceDetections, allowBlock, currentTimestampMicrosec);
        bool r1 = TryGetNext(_faceRectStream, out faceRect, allowBlock, currentTimestampMicrosec);
        bool r2 = TryGetNext(_faceLandmarksWithIrisStream, out faceLandmarksWithIris, allowBlock, currentTimestampMicrosec);
        return r0 || r1 || r2;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _faceDetectionsStream = MakeOutputStream<List<Detection>>(config, _FaceDetectionsStreamName);
        _faceRectStream = MakeOutputStream<NormalizedRect>(config, _FaceRectStreamName);
        _faceLandmarksWithIrisStream = MakeOutputStream<NormalizedLandmarkList>(config, _FaceLandmarksWithIrisStreamName);
        return calculatorGraph!.Initialize(config);
    }

    protected override IList<WaitForResult> RequestDependentAssets()
    {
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
        SetImageTransformationOptions(sidePacket, imageSource, false);
        return sidePacket;
    }
}

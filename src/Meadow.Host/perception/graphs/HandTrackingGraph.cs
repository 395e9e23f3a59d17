using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the hand-tracking graph: palm detections, hand regions, 21 landmarks per hand and handedness. Main thread; stream listeners run on the graph thread.</summary>
public class HandTrackingGraph : GraphRunner
{
    /// <summary>Which hand models to load.</summary>
    public enum ModelComplexity
    {
        Lite = 0,
        Full = 1,
    }

    private const string _InputStreamName = "input_video";

    private const string _PalmDetectionsStreamName = "palm_detections";

    private const string _HandRectsFromPalmDetectionsStreamName = "hand_rects_from_palm_detections";

    private const string _HandLandmarksStreamName = "hand_landmarks";

    private const string _HandWorldLandmarksStreamName = "hand_world_landmarks";

    private const string _HandRectsFromLandmarksStreamName = "hand_rects_from_landmarks";

    private const string _HandednessStreamName = "handedness";

    public ModelComplexity modelComplexity = ModelComplexity.Full;

    public int maxNumHands = 2;

    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private OutputStream<List<Detection>>? _palmDetectionsStream;

    private OutputStream<List<NormalizedRect>>? _handRectsFromPalmDetectionsStream;

    private OutputStream<List<NormalizedLandmarkList>>? _handLandmarksStream;

    private OutputStream<List<LandmarkList>>? _handWorldLandmarksStream;

    private OutputStream<List<NormalizedRect>>? _handRectsFromLandmarksStream;

    private OutputStream<List<ClassificationList>>? _handednessStream;

    public HandTrackingGraph()
    {
        cpuConfig = new TextAsset("HandTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HandTracking));
        gpuConfig = new TextAsset("HandTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HandTracking));
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnPalmDetectectionsOutput
    {
        add => GraphConfigEdits.Require(_palmDetectionsStream, _PalmDetectionsStreamName).AddListener(value);
        remove => _palmDetectionsStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnHandRectsFromPalmDetectionsOutput
    {
        add => GraphConfigEdits.Require(_handRectsFromPalmDetectionsStream, _HandRectsFromPalmDetectionsStreamName).AddListener(value);
        remove => _handRectsFromPalmDetectionsStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedLandmarkList>>> OnHandLandmarksOutput
    {
        add => GraphConfigEdits.Require(_handLandmarksStream, _HandLandmarksStreamName).AddListener(value);
        remove => _handLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<LandmarkList>>> OnHandWorldLandmarksOutput
    {
        add => GraphConfigEdits.Require(_handWorldLandmarksStream, _HandWorldLandmarksStreamName).AddListener(value);
        remove => _handWorldLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnHandRectsFromLandmarksOutput
    {
        add => GraphConfigEdits.Require(_handRectsFromLandmarksStream, _HandRectsFromLandmarksStreamName).AddListener(value);
        remove => _handRectsFromLandmarksStream?.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<ClassificationList>>> OnHandednessOutput
    {
        add => GraphConfigEdits.Require(_handednessStream, _HandednessStreamName).AddListener(value);
        remove => _handednessStream?.RemoveListener(value);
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

    private WaitForResult WaitForHandLandmarkModel() => (int)modelComplexity switch
    {
        0 => WaitForAsset("hand_landmark_lite.bytes"),
        1 => WaitForAsset("hand_landmark_full.bytes"),
        _ => throw new InternalException($"Invalid model complexity: {(int)modelComplexity}"),
    };

    private WaitForResult WaitForPalmDetectionModel() => (int)modelComplexity switch
    {
        0 => WaitForAsset("palm_detection_lite.bytes"),
        1 => WaitForAsset("palm_detection_full.bytes"),
        _ => throw new InternalException($"Invalid model complexity: {(int)modelComplexity}"),
    };

    /// <summary>Starts polling in the synchronous modes, then starts the graph with this source's side packets.</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        if (runningMode.IsSynchronous())
        {
            GraphConfigEdits.Require(_palmDetectionsStream, _PalmDetectionsStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_handRectsFromPalmDetectionsStream, _HandRectsFromPalmDetectionsStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_handLandmarksStream, _HandLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_handWorldLandmarksStream, _HandWorldLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_handRectsFromLandmarksStream, _HandRectsFromLandmarksStreamName).StartPolling().AssertOk();
            GraphConfigEdits.Require(_handednessStream, _HandednessStreamName).StartPolling().AssertOk();
        }

        StartRun(BuildSidePacket(imageSource));
    }

    /// <summary>Closes the output streams (their listeners go with them), then stops the graph.</summary>
    public override void Stop()
    {
        _palmDetectionsStream?.Close();
        _palmDetectionsStream = null;
        _handRectsFromPalmDetectionsStream?.Close();
        _handRectsFromPalmDetectionsStream = null;
        _handLandmarksStream?.Close();
        _handLandmarksStream = null;
        _handWorldLandmarksStream?.Close();
        _handWorldLandmarksStream = null;
        _handRectsFromLandmarksStream?.Close();
        _handRectsFromLandmarksStream = null;
        _handednessStream?.Close();
        _handednessStream = null;
        base.Stop();
    }

    public void AddTextureFrameToInputStream(TextureFrame textureFrame) => AddTextureFrameToInputStream(_InputStreamName, textureFrame);

    /// <summary>Reads every output stream once, in stream order, with one timestamp; true when any produced.</summary>
    public bool TryGetNext(
        out List<Detection>? palmDetections,
        out List<NormalizedRect>? handRectsFromPalmDetections,
        out List<NormalizedLandmarkList>? handLandmarks,
        out List<LandmarkList>? handWorldLandmarks,
        out List<NormalizedRect>? handRectsFromLandmarks,
        out List<ClassificationList>? handedness,
        bool allowBlock = true)
    {
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = TryGetNext(_palmDetectionsStream, out palmDetections, allowBlock, currentTimestampMicrosec);
        bool r1 = TryGetNext(_handRectsFromPalmDetectionsStream, out handRectsFromPalmDetections, allowBlock, currentTimestampMicrosec);
        bool r2 = TryGetNext(_handLandmarksStream, out handLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = TryGetNext(_handWorldLandmarksStream, out handWorldLandmarks, allowBlock, currentTimestampMicrosec);
        bool r4 = TryGetNext(_handRectsFromLandmarksStream, out handRectsFromLandmarks, allowBlock, currentTimestampMicrosec);
        bool r5 = TryGetNext(_handednessStream, out handedness, allowBlock, currentTimestampMicrosec);
        return r0 || r1 || r2 || r3 || r4 || r5;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        _palmDetectionsStream = MakeOutputStream<List<Detection>>(config, _PalmDetectionsStreamName);
        _handRectsFromPalmDetectionsStream = MakeOutputStream<List<NormalizedRect>>(config, _HandRectsFromPalmDetectionsStreamName);
        _handLandmarksStream = MakeOutputStream<List<NormalizedLandmarkList>>(config, _HandLandmarksStreamName);
        _handWorldLandmarksStream = MakeOutputStream<List<LandmarkList>>(config, _HandWorldLandmarksStreamName);
        _handRectsFromLandmarksStream = MakeOutputStream<List<NormalizedRect>>(config, _HandRectsFromLandmarksStreamName);
        _handednessStream = MakeOutputStream<List<ClassificationList>>(config, _HandednessStreamName);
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
            WaitForHandLandmarkModel(),
            WaitForAsset("handedness.txt"),
            WaitForPalmDetectionModel(),
        ];
    }

    private SidePacket BuildSidePacket(ImageSource imageSource)
    {
        var sidePacket = new SidePacket();
        SetImageTransformationOptions(sidePacket, imageSource, true);
        sidePacket.Emplace("model_complexity", Packet.Create((int)modelComplexity));
        sidePacket.Emplace("num_hands", Packet.Create(maxNumHands));
        return sidePacket;
    }
}

/*
 * Feeds video frames into a graph that finds hands and offers its six results either as events or
 * through one combined read. The initialisation routine must come first: it makes the streams,
 * writes the two confidence thresholds into the configuration and requests the model files.
 * StartRun then passes the image orientation, model complexity and hand limit as side packets,
 * after which frames may be added. Settings are therefore read at two different moments, and
 * changing one later has no effect on the current run. Stop drops the streams and their listeners,
 * so the next run needs initialising and subscribing again.
 */
using Meadow.Platform.Assets;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Runs the hand-tracking graph: palm detections, hand regions, 21 landmarks per hand and handedness. Main thread; stream listeners run on the graph thread.</summary>
public class HandTrackingGraph : GraphRunner
{
    /// <summary>Which hand models to load.</summary>
    public enum ModelComplexity
    {
        /// <summary>
        /// The numbers matter beyond this enum: they select the model files and go into the graph
        /// as the "model_complexity" side packet.
        /// </summary>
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

    /// <summary>
    /// Read twice, when the model files are requested and again in StartRun. A change between the
    /// two would tell the graph to use a complexity whose files this initialisation did not
    /// request.
    /// </summary>
    public ModelComplexity modelComplexity = ModelComplexity.Full;

    /// <summary>
    /// Read only in StartRun and passed on without a range check here.
    /// </summary>
    public int maxNumHands = 2;

    private float _minDetectionConfidence = 0.5f;

    private float _minTrackingConfidence = 0.5f;

    private readonly OutputSlot<List<Detection>> _palmDetectionsStream;

    private readonly OutputSlot<List<NormalizedRect>> _handRectsFromPalmDetectionsStream;

    private readonly OutputSlot<List<NormalizedLandmarkList>> _handLandmarksStream;

    private readonly OutputSlot<List<LandmarkList>> _handWorldLandmarksStream;

    private readonly OutputSlot<List<NormalizedRect>> _handRectsFromLandmarksStream;

    private readonly OutputSlot<List<ClassificationList>> _handednessStream;

    public HandTrackingGraph()
    {
        // Both configurations hold the same text, so the choice between them only decides the
        // configuration type: GPU once the GPU manager is initialised, else CPU. Clearing
        // gpuConfig keeps the runner on CPU.
        cpuConfig = new TextAsset("HandTracking_cpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HandTracking));
        gpuConfig = new TextAsset("HandTracking_gpu", System.Text.Encoding.UTF8.GetBytes(GraphConfigs.HandTracking));
        // Declaration order is the order in which the base makes, polls and closes the streams;
        // TryGetNext reads them in the same order.
        _palmDetectionsStream = DeclareOutput<List<Detection>>(_PalmDetectionsStreamName);
        _handRectsFromPalmDetectionsStream = DeclareOutput<List<NormalizedRect>>(_HandRectsFromPalmDetectionsStreamName);
        _handLandmarksStream = DeclareOutput<List<NormalizedLandmarkList>>(_HandLandmarksStreamName);
        _handWorldLandmarksStream = DeclareOutput<List<LandmarkList>>(_HandWorldLandmarksStreamName);
        _handRectsFromLandmarksStream = DeclareOutput<List<NormalizedRect>>(_HandRectsFromLandmarksStreamName);
        _handednessStream = DeclareOutput<List<ClassificationList>>(_HandednessStreamName);
    }

    public event EventHandler<OutputEventArgs<List<Detection>>> OnPalmDetectectionsOutput
    {
        // Subscribing needs the stream of an initialised run, while unsubscribing without one does
        // nothing. The same holds for the other output events.
        add => _palmDetectionsStream.AddListener(value);
        remove => _palmDetectionsStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnHandRectsFromPalmDetectionsOutput
    {
        add => _handRectsFromPalmDetectionsStream.AddListener(value);
        remove => _handRectsFromPalmDetectionsStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedLandmarkList>>> OnHandLandmarksOutput
    {
        add => _handLandmarksStream.AddListener(value);
        remove => _handLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<LandmarkList>>> OnHandWorldLandmarksOutput
    {
        add => _handWorldLandmarksStream.AddListener(value);
        remove => _handWorldLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<NormalizedRect>>> OnHandRectsFromLandmarksOutput
    {
        add => _handRectsFromLandmarksStream.AddListener(value);
        remove => _handRectsFromLandmarksStream.RemoveListener(value);
    }

    public event EventHandler<OutputEventArgs<List<ClassificationList>>> OnHandednessOutput
    {
        add => _handednessStream.AddListener(value);
        remove => _handednessStream.RemoveListener(value);
    }

    public float minDetectionConfidence
    {
        get => _minDetectionConfidence;
        // The value reaches the graph only through ConfigureCalculatorGraph, so a change waits for
        // the next initialisation.
        set => _minDetectionConfidence = GraphConfigEdits.Confidence(value);
    }

    public float minTrackingConfidence
    {
        get => _minTrackingConfidence;
        set => _minTrackingConfidence = GraphConfigEdits.Confidence(value);
    }

    /// <summary>
    /// A value outside 0 and 1, possible through a cast, throws and so fails the initialisation
    /// routine.
    /// </summary>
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

    /// <summary>Starts the graph with this source's side packets (the base starts polling the outputs first).</summary>
    public override void StartRun(ImageSource imageSource)
    {
        ArgumentNullException.ThrowIfNull(imageSource);
        StartRun(BuildSidePacket(imageSource));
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
        // One clock reading serves all six reads, so their timeouts are judged against the same
        // moment; it is -1 when the stopwatch is not running.
        long currentTimestampMicrosec = GetCurrentTimestampMicrosec();
        bool r0 = _palmDetectionsStream.TryGetNext(out palmDetections, allowBlock, currentTimestampMicrosec);
        bool r1 = _handRectsFromPalmDetectionsStream.TryGetNext(out handRectsFromPalmDetections, allowBlock, currentTimestampMicrosec);
        bool r2 = _handLandmarksStream.TryGetNext(out handLandmarks, allowBlock, currentTimestampMicrosec);
        bool r3 = _handWorldLandmarksStream.TryGetNext(out handWorldLandmarks, allowBlock, currentTimestampMicrosec);
        bool r4 = _handRectsFromLandmarksStream.TryGetNext(out handRectsFromLandmarks, allowBlock, currentTimestampMicrosec);
        bool r5 = _handednessStream.TryGetNext(out handedness, allowBlock, currentTimestampMicrosec);
        // The reads are finished before this line, so the short-circuiting cannot skip a stream or
        // leave an output stale. True does not prove that a value arrived: the base also returns
        // true for a blocking read of an existing stream and after a timeout reset. Check the
        // individual values for null.
        return r0 || r1 || r2 || r3 || r4 || r5;
    }

    protected override Status ConfigureCalculatorGraph(CalculatorGraphConfig config)
    {
        // Runs after the base has made the output streams, which may already have added presence
        // calculators to this same config. The thresholds are positional floats, so swapping them
        // would still compile. An exception here becomes a failed status in the base.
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
        // The preparations start in this order and the base waits for them together, without a
        // time limit. An invalid complexity throws at the first entry, before any preparation has
        // started.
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
        // True means a mirrored image is expected, which inverts the source's flip flag. An
        // unrotated, unflipped source first gets both flips, which the base folds into rotation
        // 180 with no flips; a flipped one gets rotation 0 with a vertical flip only.
        SetImageTransformationOptions(sidePacket, imageSource, true);
        // The cast makes this an integer packet rather than one of the enum type.
        sidePacket.Emplace("model_complexity", Packet.Create((int)modelComplexity));
        sidePacket.Emplace("num_hands", Packet.Create(maxNumHands));
        return sidePacket;
    }
}

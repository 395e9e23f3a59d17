/*
 * Carries the results of a hand graph to four annotation layers. OnStartRun readies the layers
 * and, in a non-synchronous mode, also subscribes handlers that queue each output with DrawLater.
 * In the synchronous modes WaitForNextValue pulls one set of results from Runner and draws it with
 * DrawNow. Landmarks and handedness share one layer, which matches them by list index to colour
 * the hands. The graph's settings live in Runner, and the properties here only forward to it.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the hand-tracking graph: palm boxes, hand regions and hand landmarks with handedness. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class HandTrackingSolution : ImageSourceSolution<HandTrackingGraph>
{
    [Serialized]
    private DetectionListAnnotationController? _palmDetectionsAnnotationController;

    [Serialized]
    private NormalizedRectListAnnotationController? _handRectsFromPalmDetectionsAnnotationController;

    [Serialized]
    private MultiHandLandmarkListAnnotationController? _handLandmarksAnnotationController;

    [Serialized]
    private NormalizedRectListAnnotationController? _handRectsFromLandmarksAnnotationController;

    public DetectionListAnnotationController? palmDetectionsAnnotationController
    {
        get => _palmDetectionsAnnotationController;
        set => _palmDetectionsAnnotationController = value;
    }

    public NormalizedRectListAnnotationController? handRectsFromPalmDetectionsAnnotationController
    {
        get => _handRectsFromPalmDetectionsAnnotationController;
        set => _handRectsFromPalmDetectionsAnnotationController = value;
    }

    public MultiHandLandmarkListAnnotationController? handLandmarksAnnotationController
    {
        get => _handLandmarksAnnotationController;
        set => _handLandmarksAnnotationController = value;
    }

    public NormalizedRectListAnnotationController? handRectsFromLandmarksAnnotationController
    {
        get => _handRectsFromLandmarksAnnotationController;
        set => _handRectsFromLandmarksAnnotationController = value;
    }

    /// <summary>
    /// This and the next three settings are read from and written to Runner directly. No copy is
    /// kept and no range is checked here, so limits on a value are up to the graph.
    /// </summary>
    public HandTrackingGraph.ModelComplexity modelComplexity
    {
        get => Runner.modelComplexity;
        set => Runner.modelComplexity = value;
    }

    public int maxNumHands
    {
        get => Runner.maxNumHands;
        set => Runner.maxNumHands = value;
    }

    public float minDetectionConfidence
    {
        get => Runner.minDetectionConfidence;
        set => Runner.minDetectionConfidence = value;
    }

    public float minTrackingConfidence
    {
        get => Runner.minTrackingConfidence;
        set => Runner.minTrackingConfidence = value;
    }

    protected override void OnStartRun()
    {
        // Handlers are attached only when results are pushed. In the synchronous modes
        // WaitForNextValue fetches the same outputs, so subscribing there too would give the
        // layers a second source of values.
        if (!runningMode.IsSynchronous())
        {
            Runner.OnPalmDetectectionsOutput += OnPalmDetectionsOutput;
            Runner.OnHandRectsFromPalmDetectionsOutput += OnHandRectsFromPalmDetectionsOutput;
            Runner.OnHandLandmarksOutput += OnHandLandmarksOutput;
            Runner.OnHandRectsFromLandmarksOutput += OnHandRectsFromLandmarksOutput;
            Runner.OnHandednessOutput += OnHandednessOutput;
        }

        // Without an image source the layers are not set up for this run, though the handlers
        // above are already attached by then.
        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_palmDetectionsAnnotationController, imageSource, true);
        Setup(_handRectsFromPalmDetectionsAnnotationController, imageSource, true);
        Setup(_handLandmarksAnnotationController, imageSource, true);
        Setup(_handRectsFromLandmarksAnnotationController, imageSource, true);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        List<Detection>? palmDetections = null;
        List<NormalizedRect>? handRectsFromPalmDetections = null;
        List<NormalizedLandmarkList>? handLandmarks = null;
        List<LandmarkList>? handWorldLandmarks = null;
        List<NormalizedRect>? handRectsFromLandmarks = null;
        List<ClassificationList>? handedness = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // WaitUntil calls the lambda again until TryGetNext returns true, and the coroutine
            // gives up control between tries. The out arguments write to the captured locals, so
            // the values of the successful call are the ones drawn below.
            yield return new WaitUntil(() => Runner.TryGetNext(out palmDetections, out handRectsFromPalmDetections, out handLandmarks, out handWorldLandmarks, out handRectsFromLandmarks, out handedness, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            // The returned flag is dropped, so the code below draws whatever the out arguments
            // hold, nulls included.
            _ = Runner.TryGetNext(out palmDetections, out handRectsFromPalmDetections, out handLandmarks, out handWorldLandmarks, out handRectsFromLandmarks, out handedness, true);
        }

        _palmDetectionsAnnotationController?.DrawNow(palmDetections);
        _handRectsFromPalmDetectionsAnnotationController?.DrawNow(handRectsFromPalmDetections);
        // Both lists go in one call so that the colours belong to these hands. Hand 1 takes its
        // colour from handedness[1]; if that entry is missing or its first class is not "Left",
        // the right-hand colour is used.
        _handLandmarksAnnotationController?.DrawNow(handLandmarks, handedness);
        _handRectsFromLandmarksAnnotationController?.DrawNow(handRectsFromLandmarks);
    }

    private void OnPalmDetectionsOutput(object? sender, OutputEventArgs<List<Detection>> eventArgs) => _palmDetectionsAnnotationController?.DrawLater(eventArgs.value);

    private void OnHandRectsFromPalmDetectionsOutput(object? sender, OutputEventArgs<List<NormalizedRect>> eventArgs) => _handRectsFromPalmDetectionsAnnotationController?.DrawLater(eventArgs.value);

    private void OnHandLandmarksOutput(object? sender, OutputEventArgs<List<NormalizedLandmarkList>> eventArgs) => _handLandmarksAnnotationController?.DrawLater(eventArgs.value);

    private void OnHandRectsFromLandmarksOutput(object? sender, OutputEventArgs<List<NormalizedRect>> eventArgs) => _handRectsFromLandmarksAnnotationController?.DrawLater(eventArgs.value);

    /// <summary>
    /// This picks the DrawLater overload for handedness, which is stored apart from the landmarks
    /// and applied on the layer's next frame update. The two outputs arrive as separate events, so
    /// new landmarks may be drawn for a while with the previous handedness.
    /// </summary>
    private void OnHandednessOutput(object? sender, OutputEventArgs<List<ClassificationList>> eventArgs) => _handLandmarksAnnotationController?.DrawLater(eventArgs.value);
}

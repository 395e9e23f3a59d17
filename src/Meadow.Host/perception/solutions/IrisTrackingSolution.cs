/*
 * Delivers face boxes, one face region and landmarks with iris from the graph to a layer for each.
 * OnStartRun sets up the layers and, in a non-synchronous mode, subscribes handlers that queue
 * values with DrawLater. In the synchronous modes WaitForNextValue pulls the three results
 * together from Runner and draws them with DrawNow, so they come from the same fetch.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the iris graph: face boxes, the face region and the landmarks with iris. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class IrisTrackingSolution : ImageSourceSolution<IrisTrackingGraph>
{
    [Serialized]
    private DetectionListAnnotationController? _faceDetectionsAnnotationController;

    [Serialized]
    private NormalizedRectAnnotationController? _faceRectAnnotationController;

    [Serialized]
    private FaceLandmarkListWithIrisAnnotationController? _faceLandmarksWithIrisAnnotationController;

    public DetectionListAnnotationController? faceDetectionsAnnotationController
    {
        get => _faceDetectionsAnnotationController;
        set => _faceDetectionsAnnotationController = value;
    }

    public NormalizedRectAnnotationController? faceRectAnnotationController
    {
        get => _faceRectAnnotationController;
        set => _faceRectAnnotationController = value;
    }

    public FaceLandmarkListWithIrisAnnotationController? faceLandmarksWithIrisAnnotationController
    {
        get => _faceLandmarksWithIrisAnnotationController;
        set => _faceLandmarksWithIrisAnnotationController = value;
    }

    protected override void OnStartRun()
    {
        // Only the non-synchronous modes push results through events; in the others
        // WaitForNextValue collects them, and the handlers stay unattached.
        if (!runningMode.IsSynchronous())
        {
            Runner.OnFaceDetectionsOutput += OnFaceDetectionsOutput;
            Runner.OnFaceRectOutput += OnFaceRectOutput;
            Runner.OnFaceLandmarksWithIrisOutput += OnFaceLandmarksWithIrisOutput;
        }

        // The layers need the source for their set-up, so without one that step is skipped for
        // this run.
        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_faceDetectionsAnnotationController, imageSource);
        Setup(_faceRectAnnotationController, imageSource);
        Setup(_faceLandmarksWithIrisAnnotationController, imageSource);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        List<Detection>? faceDetections = null;
        NormalizedRect? faceRect = null;
        NormalizedLandmarkList? faceLandmarksWithIris = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // The coroutine waits here until a try returns true. The lambda fills the captured
            // locals through its out arguments, which is how the results reach the draws after the
            // wait.
            yield return new WaitUntil(() => Runner.TryGetNext(out faceDetections, out faceRect, out faceLandmarksWithIris, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            // No yield comes before this call, and its flag is dropped: the draws below run either
            // way, with null for a result that was not delivered.
            _ = Runner.TryGetNext(out faceDetections, out faceRect, out faceLandmarksWithIris, true);
        }

        _faceDetectionsAnnotationController?.DrawNow(faceDetections);
        _faceRectAnnotationController?.DrawNow(faceRect);
        _faceLandmarksWithIrisAnnotationController?.DrawNow(faceLandmarksWithIris);
    }

    /// <summary>
    /// The three handlers run independently, so the boxes, region and landmarks on screen may
    /// briefly come from different input frames, unlike those drawn by WaitForNextValue.
    /// </summary>
    private void OnFaceDetectionsOutput(object? sender, OutputEventArgs<List<Detection>> eventArgs) => _faceDetectionsAnnotationController?.DrawLater(eventArgs.value);

    private void OnFaceRectOutput(object? sender, OutputEventArgs<NormalizedRect> eventArgs) => _faceRectAnnotationController?.DrawLater(eventArgs.value);

    private void OnFaceLandmarksWithIrisOutput(object? sender, OutputEventArgs<NormalizedLandmarkList> eventArgs) => _faceLandmarksWithIrisAnnotationController?.DrawLater(eventArgs.value);
}

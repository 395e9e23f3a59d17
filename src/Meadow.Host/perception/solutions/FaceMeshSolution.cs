/*
 * Passes texture frames to a face-mesh graph and shows its four outputs, each on its own optional
 * annotation layer: detections, landmarks, and face rectangles derived from landmarks and from
 * detections. OnStartRun sets up the layers and, outside the synchronous modes, subscribes one
 * handler per output. In the synchronous modes WaitForNextValue fetches all four values in one
 * call and draws them together; the handlers instead pass each value to its layer separately, to
 * be drawn on a later frame update.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the face-mesh graph: face boxes, face landmarks and the face regions. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class FaceMeshSolution : ImageSourceSolution<FaceMeshGraph>
{
    [Serialized]
    private DetectionListAnnotationController? _faceDetectionsAnnotationController;

    [Serialized]
    private MultiFaceLandmarkListAnnotationController? _multiFaceLandmarksAnnotationController;

    /// <summary>
    /// Has the same type as the layer below, so swapping the two compiles; only the handler and
    /// draw call that use each field tie it to its output.
    /// </summary>
    [Serialized]
    private NormalizedRectListAnnotationController? _faceRectsFromLandmarksAnnotationController;

    [Serialized]
    private NormalizedRectListAnnotationController? _faceRectsFromDetectionsAnnotationController;

    public DetectionListAnnotationController? faceDetectionsAnnotationController
    {
        get => _faceDetectionsAnnotationController;
        set => _faceDetectionsAnnotationController = value;
    }

    public MultiFaceLandmarkListAnnotationController? multiFaceLandmarksAnnotationController
    {
        get => _multiFaceLandmarksAnnotationController;
        set => _multiFaceLandmarksAnnotationController = value;
    }

    public NormalizedRectListAnnotationController? faceRectsFromLandmarksAnnotationController
    {
        get => _faceRectsFromLandmarksAnnotationController;
        set => _faceRectsFromLandmarksAnnotationController = value;
    }

    public NormalizedRectListAnnotationController? faceRectsFromDetectionsAnnotationController
    {
        get => _faceRectsFromDetectionsAnnotationController;
        set => _faceRectsFromDetectionsAnnotationController = value;
    }

    /// <summary>
    /// This and the three settings below live on the runner, so a read returns what the runner
    /// holds and not a value cached here.
    /// </summary>
    public int maxNumFaces
    {
        get => Runner.maxNumFaces;
        set => Runner.maxNumFaces = value;
    }

    public bool refineLandmarks
    {
        get => Runner.refineLandmarks;
        set => Runner.refineLandmarks = value;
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
        // Subscribing only outside the synchronous modes keeps a result from arriving twice, once
        // through a handler and once through the fetch in WaitForNextValue.
        if (!runningMode.IsSynchronous())
        {
            Runner.OnFaceDetectionsOutput += OnFaceDetectionsOutput;
            Runner.OnMultiFaceLandmarksOutput += OnMultiFaceLandmarksOutput;
            Runner.OnFaceRectsFromLandmarksOutput += OnFaceRectsFromLandmarksOutput;
            Runner.OnFaceRectsFromDetectionsOutput += OnFaceRectsFromDetectionsOutput;
        }

        // Returning here skips only the layer setup, since the subscriptions are already in place;
        // the layers then keep the mirroring and rotation they had.
        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        // Each layer holds its own mirroring and rotation, so all four need the same source
        // applied; a layer left out would draw its shapes out of line with the others.
        Setup(_faceDetectionsAnnotationController, imageSource);
        Setup(_multiFaceLandmarksAnnotationController, imageSource);
        Setup(_faceRectsFromLandmarksAnnotationController, imageSource);
        Setup(_faceRectsFromDetectionsAnnotationController, imageSource);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        // These start as null so that a value nobody fetches is drawn as nothing, which clears its
        // layer.
        List<Detection>? faceDetections = null;
        List<NormalizedLandmarkList>? multiFaceLandmarks = null;
        List<NormalizedRect>? faceRectsFromLandmarks = null;
        List<NormalizedRect>? faceRectsFromDetections = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // The predicate is tried again until TryGetNext succeeds, and each attempt overwrites
            // all four captured locals. Only the values of the last attempt reach the draws below.
            yield return new WaitUntil(() => Runner.TryGetNext(out faceDetections, out multiFaceLandmarks, out faceRectsFromLandmarks, out faceRectsFromDetections, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            // The return value is ignored, so the draws below run whether or not the fetch
            // succeeded, and any output left null clears its layer.
            _ = Runner.TryGetNext(out faceDetections, out multiFaceLandmarks, out faceRectsFromLandmarks, out faceRectsFromDetections, true);
        }

        // The four draws follow one another with no yield between them, so the layers change
        // together and show results of the same fetch.
        _faceDetectionsAnnotationController?.DrawNow(faceDetections);
        _multiFaceLandmarksAnnotationController?.DrawNow(multiFaceLandmarks);
        _faceRectsFromLandmarksAnnotationController?.DrawNow(faceRectsFromLandmarks);
        _faceRectsFromDetectionsAnnotationController?.DrawNow(faceRectsFromDetections);
    }

    /// <summary>
    /// These handlers may run on the graph thread, where drawing is not allowed, so they use
    /// DrawLater. Each layer keeps just the latest pending value, and a null value clears it on the
    /// next update.
    /// </summary>
    private void OnFaceDetectionsOutput(object? sender, OutputEventArgs<List<Detection>> eventArgs) => _faceDetectionsAnnotationController?.DrawLater(eventArgs.value);

    private void OnMultiFaceLandmarksOutput(object? sender, OutputEventArgs<List<NormalizedLandmarkList>> eventArgs) => _multiFaceLandmarksAnnotationController?.DrawLater(eventArgs.value);

    private void OnFaceRectsFromLandmarksOutput(object? sender, OutputEventArgs<List<NormalizedRect>> eventArgs) => _faceRectsFromLandmarksAnnotationController?.DrawLater(eventArgs.value);

    private void OnFaceRectsFromDetectionsOutput(object? sender, OutputEventArgs<List<NormalizedRect>> eventArgs) => _faceRectsFromDetectionsAnnotationController?.DrawLater(eventArgs.value);
}

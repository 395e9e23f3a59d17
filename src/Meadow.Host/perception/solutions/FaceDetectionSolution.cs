/*
 * Passes texture frames to a face-detection graph and draws the resulting boxes on one optional
 * annotation layer. OnStartRun chooses the route for results: the synchronous modes fetch them in
 * WaitForNextValue and draw at once, while otherwise an output handler hands them to the layer for
 * its next frame update. Settings are read from and written to the graph runner, with no copy
 * here.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the face-detection graph's boxes. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class FaceDetectionSolution : ImageSourceSolution<FaceDetectionGraph>
{
    [Serialized]
    private DetectionListAnnotationController? _faceDetectionsAnnotationController;

    public DetectionListAnnotationController? faceDetectionsAnnotationController
    {
        get => _faceDetectionsAnnotationController;
        set => _faceDetectionsAnnotationController = value;
    }

    public FaceDetectionGraph.ModelType modelType
    {
        get => Runner.modelType;
        set => Runner.modelType = value;
    }

    public float minDetectionConfidence
    {
        get => Runner.minDetectionConfidence;
        set => Runner.minDetectionConfidence = value;
    }

    protected override void OnStartRun()
    {
        if (!runningMode.IsSynchronous())
        {
            Runner.OnFaceDetectionsOutput += OnFaceDetectionsOutput;
        }

        // With no image source the layer keeps its earlier mirroring and rotation; the
        // subscription above has been made by then.
        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_faceDetectionsAnnotationController, imageSource);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        List<Detection>? faceDetections = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // The lambda writes into the captured local, so the list from the successful attempt
            // is still there when the routine resumes and draws it.
            yield return new WaitUntil(() => Runner.TryGetNext(out faceDetections, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            // The success flag is dropped because the list alone decides what is drawn: null
            // clears the layer.
            _ = Runner.TryGetNext(out faceDetections, true);
        }

        _faceDetectionsAnnotationController?.DrawNow(faceDetections);
    }

    /// <summary>
    /// Runs off the main thread, so it only stores the value; a newer result replaces one that has
    /// not been drawn yet.
    /// </summary>
    private void OnFaceDetectionsOutput(object? sender, OutputEventArgs<List<Detection>> eventArgs) => _faceDetectionsAnnotationController?.DrawLater(eventArgs.value);
}

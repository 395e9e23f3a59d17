/*
 * Feeds texture frames to the detection graph and hands each resulting list to one annotation
 * layer. In the asynchronous mode OnStartRun subscribes a handler that queues results with
 * DrawLater; in the two synchronous modes WaitForNextValue fetches them from the runner and draws
 * with DrawNow.
 */
using System.Collections;
using Meadow.Engine;
using Meadow.Platform.Perception;

namespace Meadow.Host.Perception;

/// <summary>Shows the object detection graph's boxes. Hooks run on the main thread; output handlers on the graph thread.</summary>
public class ObjectDetectionSolution : ImageSourceSolution<ObjectDetectionGraph>
{
    [Serialized]
    private DetectionListAnnotationController? _outputDetectionsAnnotationController;

    public DetectionListAnnotationController? outputDetectionsAnnotationController
    {
        get => _outputDetectionsAnnotationController;
        set => _outputDetectionsAnnotationController = value;
    }

    protected override void OnStartRun()
    {
        if (!runningMode.IsSynchronous())
        {
            Runner.OnOutputDetectionsOutput += OnOutputDetectionsOutput;
        }

        // The handler is already subscribed at this point, so a missing source skips only the
        // layer set-up.
        if (ImageSourceProvider.ImageSource is not { } imageSource)
        {
            return;
        }

        Setup(_outputDetectionsAnnotationController, imageSource);
    }

    protected override void AddTextureFrameToInputStream(TextureFrame textureFrame) => Runner.AddTextureFrameToInputStream(textureFrame);

    protected override IEnumerator WaitForNextValue()
    {
        List<Detection>? outputDetections = null;
        if (runningMode == RunningMode.NonBlockingSync)
        {
            // Polls without blocking and yields until TryGetNext returns true; the lambda fills
            // the captured local that DrawNow reads below.
            yield return new WaitUntil(() => Runner.TryGetNext(out outputDetections, false));
        }
        else if (runningMode == RunningMode.Sync)
        {
            _ = Runner.TryGetNext(out outputDetections, true);
        }

        _outputDetectionsAnnotationController?.DrawNow(outputDetections);
    }

    /// <summary>
    /// Runs on the graph thread, so it queues the list instead of calling DrawNow.
    /// </summary>
    private void OnOutputDetectionsOutput(object? sender, OutputEventArgs<List<Detection>> eventArgs) => _outputDetectionsAnnotationController?.DrawLater(eventArgs.value);
}
